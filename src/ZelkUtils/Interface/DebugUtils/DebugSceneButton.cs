using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Interface.DebugUtils;

/// <summary>A button of the debug scene list: shows the name of its object, the scene it opens without the navigator.</summary>
public sealed class DebugSceneButton : Component
{
    protected override void Awake()
    {
        if (GetComponentInChildren<Label>() is { } label) label.Text = SceneObject.Name;
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Open);
        else ZelkEngine.Console.LogWarning("DebugSceneButton needs a Button on " + SceneObject.Name + ".", this);
    }

    private void Open()
    {
        DebugBuildGameEndState.lastState = -1;
        World.Current.Scenes.Load(SceneObject.Name);
    }
}
