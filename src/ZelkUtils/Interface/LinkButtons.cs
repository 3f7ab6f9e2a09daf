using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.UI;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>Opens a folder shipped beside the application (its resources) in the system's file browser, behind the parents' gate.</summary>
public class FolderButton : Component
{
    public string folderName = "Resurse";

    protected override void Start()
    {
        // The mobile application has no folder to show.
        if (AppInfo.IsMobile) SceneObject.SetActive(false);
        SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += doOpenFolder;
    }

    /// <summary>The folder beside the application's content.</summary>
    public string FolderPath => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(AppFolders.ContentRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? "", folderName);

    public void doOpenFolder(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK) return;
        var path = FolderPath;
        ParentGate.Ask(() =>
        {
            ZelkEngine.Console.Log(path);
            AppInfo.OpenUrl(path);
        });
    }
}

/// <summary>Opens a web address (the maker's web site unless the scene names another) in the system browser, behind the parents' gate.</summary>
public class SiteButton : Component
{
    /// <summary>The maker's web site, from the product settings.</summary>
    public static string DefaultUrl = "";

    public string url = "";

    protected override void Start()
    {
        if (string.IsNullOrWhiteSpace(url)) url = DefaultUrl;
        SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += SiteButton_MouseEvent;
    }

    public void SiteButton_MouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) ParentGate.Ask(() => AppInfo.OpenUrl(url));
    }
}

/// <summary>Opens the application store's page of the maker's products, behind the parents' gate.</summary>
public class PlayStoreButton : Component
{
    /// <summary>The store page, from the product settings.</summary>
    public static string StoreUrl = "";

    protected override void Start() => SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += playButtonPress;

    public void playButtonPress(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) ParentGate.Ask(() => AppInfo.OpenUrl(StoreUrl));
    }
}
