using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.UI;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>
/// A button that leaves the product (a web page, a folder): a click asks the parents' gate first. A picture in the
/// scene is clicked through the pointer processor, a user-interface control through the event system.
/// </summary>
public abstract class LinkButton : Component, IPointerClickHandler
{
    protected override void Start()
    {
        if (GetComponent<Graphic>() is null) SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += OnMouseEvent;
    }

    public void OnPointerClick(PointerEventData eventData) => OnMouseEvent(SceneObject, MouseEventType.CLICK);

    protected abstract void OnMouseEvent(SceneObject? target, MouseEventType type);

    /// <summary>Opens <paramref name="target"/> once a grown-up has passed the gate.</summary>
    protected static void OpenBehindGate(string target) => ParentGate.Ask(() =>
    {
        ZelkEngine.Console.Log("Opening " + target);
        AppInfo.OpenUrl(target);
    });
}

/// <summary>Opens a folder shipped beside the application (its resources) in the system's file browser.</summary>
public class FolderButton : LinkButton
{
    public string folderName = "Resurse";

    protected override void Start()
    {
        // The mobile application has no folder to show.
        if (AppInfo.IsMobile) SceneObject.SetActive(false);
        base.Start();
    }

    /// <summary>The folder beside the application's content.</summary>
    public string FolderPath => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(AppFolders.ContentRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? "", folderName);

    protected override void OnMouseEvent(SceneObject? target, MouseEventType type) => doOpenFolder(target, type);

    public void doOpenFolder(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) OpenBehindGate(FolderPath);
    }
}

/// <summary>Opens a web address (the maker's web site unless the scene names another) in the system browser.</summary>
public class SiteButton : LinkButton
{
    /// <summary>The maker's web site, from the product settings.</summary>
    public static string DefaultUrl = "";

    public string url = "";

    protected override void Start()
    {
        if (string.IsNullOrWhiteSpace(url)) url = DefaultUrl;
        base.Start();
    }

    protected override void OnMouseEvent(SceneObject? target, MouseEventType type) => SiteButton_MouseEvent(target, type);

    public void SiteButton_MouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) OpenBehindGate(url);
    }
}

/// <summary>Opens the application store's page of the maker's products.</summary>
public class PlayStoreButton : LinkButton
{
    /// <summary>The store page, from the product settings.</summary>
    public static string StoreUrl = "";

    protected override void OnMouseEvent(SceneObject? target, MouseEventType type) => playButtonPress(target, type);

    public void playButtonPress(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) OpenBehindGate(StoreUrl);
    }
}
