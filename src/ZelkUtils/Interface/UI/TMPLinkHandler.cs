using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Interface.UI;

/// <summary>Opens the support page when a link of its rich-text label, marked with <see cref="LinkID"/>, is clicked.</summary>
public class TMPLinkHandler : Component, IPointerClickHandler
{
    public const string DefaultLinkID = "SUPPORT_LINK_ID";

    /// <summary>The product's support page, handed over at start-up; new handlers take it as their <see cref="URL"/>.</summary>
    public static string SupportUrl { get; set; } = "";

    public string LinkID = DefaultLinkID;
    public string URL = SupportUrl;
    public Label? _tmpTextBox;

    protected override void Awake() => _tmpTextBox = GetComponent<Label>();

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = _tmpTextBox?.GetLinkAt(eventData.Position);
        if (link is not null && link.StartsWith(LinkID, StringComparison.Ordinal)) AppInfo.OpenUrl(URL);
    }
}
