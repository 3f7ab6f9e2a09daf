using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;

namespace Zelk.App.Scenes;

/// <summary>Objects every scene has.</summary>
public static class CommonObjects
{
    public static readonly Color Navy = Color.FromBytes(0x1d, 0x2b, 0x53);

    /// <summary>The main camera with its fixed 16:9 view.</summary>
    public static Camera MainCamera(Color background)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = background;
        o.AddComponent<ZELKCam>();
        return cam;
    }
}
