using System.Collections;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Common;
using ZelkUtils.Events;

namespace ZelkUtils.Interface.UI;

/// <summary>The table of contents: a panel operated with UI controls, closed by its close button.</summary>
public class CuprinsCanvas : InterfaceCanvasElement
{
    public const float CloseNoticeDelay = 0.1f;

    public Button? closeButton;

    protected override void Start() => closeButton?.OnClick.AddListener(closeMe);

    public override void Activate()
    {
        MouseEventProccessor.Instance.captureEvents = false;
        SceneObject.SetActive(true);
    }

    public override void closeMe()
    {
        SceneObject.SetActive(false);
        // The panel is hidden now, so the notice runs on an object of its own.
        StandaloneRoutineHelper.StartRoutine(NoticeLater(), "CuprinsClosedNotice", StandaloneRoutineHelper.DestroyMode.IMMIDIATE, false);
    }

    private IEnumerator NoticeLater()
    {
        // The helper steps once a frame and does not honour waits, so the delay is counted here.
        float due = Time.TimeSinceStart + CloseNoticeDelay;
        while (Time.TimeSinceStart < due) yield return null;
        if (!IsDestroyed) dispatchClosed();
    }
}
