/*
 * Covers how the loading text configuration is read from a JSON resource and how the loading
 * screen turns it into a label. Each test gets its own temporary content folder, writes a resource
 * there or leaves it out, and only then calls GetConfig or ShowLoadingText. Defaults, warnings and
 * errors are checked through the log the fixture collects. The later tests build screens with
 * chosen pictures left out, because the label takes its sorting from one of them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Loading;

/// <summary>The text configuration resource and the text the loading screen writes with it.</summary>
public sealed class LoadingTextTests : IDisposable
{
    private readonly Fixture _f = new();
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body replaces the root.
    /// </summary>
    private readonly string _savedContent = AppFolders.ContentRoot;
    /// <summary>
    /// The Guid gives each test instance a folder of its own, so no resource is left over from
    /// another test.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "zelk-loading-text-" + Guid.NewGuid().ToString("N"));

    public LoadingTextTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Resources"));
        // ContentRoot is static, so it is redirected before the fixture starts and has to be put
        // back in Dispose.
        AppFolders.ContentRoot = _content;
        _f.Start();
    }

    public void Dispose()
    {
        // The root is restored before the folder is deleted, so it does not point at a removed
        // directory.
        AppFolders.ContentRoot = _savedContent;
        _f.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Has to run before the configuration is read. The file name comes from ResourceName, so it
    /// follows a rename of the resource.
    /// </summary>
    private void Resource(string json) => File.WriteAllText(Path.Combine(_content, "Resources", LoadingScreenTextConfig.ResourceName + ".json"), json);

    /// <summary>
    /// The compiler fills in the path of this source file. Three levels up from its Loading folder
    /// is the repository root, so the source tree must still be where it was at build time.
    /// </summary>
    private static string ProductContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/App/Content"));

    [Fact]
    public void Without_the_resource_the_defaults_are_used_and_written_to_the_console()
    {
        var c = LoadingScreenTextConfig.GetConfig();

        Assert.Equal("Vă rugăm să așteptați!\nSe verifică fișierele...", c.Text);
        Assert.Equal(new Vector3(0, -3.5f, 0), c.Position.ToVector3());
        Assert.Equal((11, 16f, 2.5f, 5), (c.FontSize, c.Width, c.Height, c.SortingOrder));
        Assert.Equal(Color.White, c.TextColor.ToColor());
        Assert.Equal(("Center", TextAlignmentOptions.Center), (c.TextAlignment, c.GetAlignment()));
        // Falling back to the defaults logs them as one line of JSON, which contains the resource
        // name.
        var line = Assert.Single(_f.Texts(LogKind.Log), t => t.Contains(LoadingScreenTextConfig.ResourceName));
        // The line break appears as the two characters \n because the text is JSON, while the
        // Romanian letters stay unescaped.
        Assert.Contains("\"Text\":\"Vă rugăm să așteptați!\\nSe verifică fișierele...\"", line);
        Assert.Contains("\"FontSize\":11", line);
        Assert.DoesNotContain("_alignment", line);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void The_resource_sets_every_field()
    {
        Resource("""
            { "Text": "Așteptați puțin!", "Position": { "x": 1, "y": 2.5, "z": -1 }, "FontSize": 7, "Width": 12, "Height": 3,
              "TextColor": { "r": 1, "g": 0.5, "b": 0, "a": 0.75 }, "SortingOrder": 9, "TextAlignment": "BottomRight" }
            """);

        var c = LoadingScreenTextConfig.GetConfig();

        Assert.Equal("Așteptați puțin!", c.Text);
        Assert.Equal(new Vector3(1, 2.5f, -1), c.Position.ToVector3());
        Assert.Equal((7, 12f, 3f, 9), (c.FontSize, c.Width, c.Height, c.SortingOrder));
        Assert.Equal(new Color(1, 0.5f, 0, 0.75f), c.TextColor.ToColor());
        Assert.Equal(TextAlignmentOptions.BottomRight, c.GetAlignment());
        // Warnings and errors both count as failures here; plain log lines are allowed.
        Assert.DoesNotContain(_f.Logs, e => e.Kind != LogKind.Log);
    }

    [Fact]
    public void Members_the_resource_leaves_out_keep_their_defaults()
    {
        Resource("""{ "FontSize": 8 }""");

        var c = LoadingScreenTextConfig.GetConfig();

        Assert.Equal(8, c.FontSize);
        Assert.Equal((16f, 5, TextAlignmentOptions.Center), (c.Width, c.SortingOrder, c.GetAlignment()));
        Assert.Equal(new Vector3(0, -3.5f, 0), c.Position.ToVector3());
    }

    /// <summary>
    /// The last case is all lower case, so names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", TextAlignmentOptions.TopLeft)]
    [InlineData("Top", TextAlignmentOptions.Top)]
    [InlineData("Justified", TextAlignmentOptions.Justified)]
    [InlineData("MidlineFlush", TextAlignmentOptions.MidlineFlush)]
    [InlineData("CaplineGeoAligned", TextAlignmentOptions.CaplineGeoAligned)]
    [InlineData("bottomleft", TextAlignmentOptions.BottomLeft)]
    public void Alignment_names_of_the_text_facility_are_parsed(string name, TextAlignmentOptions expected)
    {
        // With two dollar signs only double braces interpolate, so the single braces remain part
        // of the JSON.
        Resource($$"""{ "TextAlignment": "{{name}}" }""");

        var c = LoadingScreenTextConfig.GetConfig();

        Assert.Equal(expected, c.GetAlignment());
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    /// <summary>
    /// Enum.TryParse alone would accept number text and comma-separated names, so "514" and "Left,
    /// Top" require a stricter check against single names. The values carry their own JSON quotes
    /// so that null can be passed bare.
    /// </summary>
    [Theory]
    [InlineData("\"Middle\"")]
    [InlineData("\"514\"")]
    [InlineData("\"Left, Top\"")]
    [InlineData("\"\"")]
    [InlineData("null")]
    public void An_unknown_alignment_gives_a_warning_and_centred_text(string value)
    {
        Resource("{ \"TextAlignment\": " + value + ", \"FontSize\": 9 }");

        var c = LoadingScreenTextConfig.GetConfig();

        // Only the alignment falls back, and its text is rewritten to "Center" as well; the font
        // size of 9 from the same resource is kept.
        Assert.Equal(("Center", TextAlignmentOptions.Center, 9), (c.TextAlignment, c.GetAlignment(), c.FontSize));
        Assert.Single(_f.Texts(LogKind.Warning), t => t == "Invalid TextAlignment value, defaulting to Center");
    }

    /// <summary>
    /// Three ways to fail: JSON cut short, a value of the wrong type, and an array where an object
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData("{ \"FontSize\": ")]
    [InlineData("{ \"FontSize\": \"big\" }")]
    [InlineData("[1, 2]")]
    public void A_resource_that_is_not_the_configuration_gives_an_error_and_the_defaults(string json)
    {
        Resource(json);

        var c = LoadingScreenTextConfig.GetConfig();

        Assert.Equal((11, "Center"), (c.FontSize, c.TextAlignment));
        // Only the start of the message is fixed; what follows the colon is left open.
        Assert.Single(_f.Texts(LogKind.Error), t => t.StartsWith("Invalid " + LoadingScreenTextConfig.ResourceName + ":"));
    }

    [Fact]
    public void The_product_s_resource_is_a_valid_configuration()
    {
        AppFolders.ContentRoot = ProductContent();

        var c = LoadingScreenTextConfig.GetConfig();

        Assert.DoesNotContain(_f.Logs, e => e.Kind != LogKind.Log);
        // The defaults are logged under the resource name, so the absence of that line shows that
        // the file was found and used.
        Assert.DoesNotContain(_f.Texts(LogKind.Log), t => t.Contains(LoadingScreenTextConfig.ResourceName));
        Assert.NotEmpty(c.Text);
        // Passes only if the resource spells the alignment exactly like the enum name, since
        // parsing alone would forgive the case.
        Assert.Equal(c.TextAlignment, c.GetAlignment().ToString());
    }

    /// <summary>
    /// Instantiates a screen directly, without the navigator. Each flag set to false leaves that
    /// kind of picture out.
    /// </summary>
    private static LoadingScreen Screen(bool background = true, bool figure = true, bool animated = true) =>
        TestScreens.Make(background, figure, animated).Instantiate().GetComponent<LoadingScreen>()!;

    [Fact]
    public void The_text_is_laid_out_from_the_configuration_above_the_background_and_transparent()
    {
        Resource("""
            { "Text": "Încărcăm…", "Position": { "x": 2, "y": -3, "z": 0 }, "FontSize": 6, "Width": 10, "Height": 2,
              "TextColor": { "r": 1, "g": 0.8, "b": 0.2, "a": 1 }, "SortingOrder": 4, "TextAlignment": "Left" }
            """);
        var screen = Screen();

        screen.ShowLoadingText();

        var label = Assert.IsType<Label>(screen._textMesh);
        Assert.Equal(LoadingScreen.TextObjectName, label.Name);
        Assert.Same(screen.Transform, label.Transform.Parent);
        // World units of the configuration land where the camera shows them on the reference view.
        const float unit = ReferenceView.ScreenPixelsPerUnit;
        // Font size has an extra factor of a tenth: 6 becomes 0.6 times the unit, while the width
        // of 10 below becomes 10 times the unit.
        Assert.Equal(("Încărcăm…", TextAlignmentOptions.Left, 6 * unit / 10), (label.Text, label.Alignment, label.FontSize));
        // The configured alpha is 1, but the label starts at 0 so that the fade in can bring it up
        // with the pictures.
        Assert.Equal(new Color(1, 0.8f, 0.2f, 0), label.Color);
        Assert.Equal(new Vector2(2, -3) * unit, label.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(10, 2) * unit, label.RectTransform.SizeDelta);
        var canvas = label.GetComponent<Canvas>()!;
        var bgCanvas = screen.bg!.Canvas!;
        Assert.True(canvas.OverrideSorting);
        // The configured order is an offset from the background's canvas: 4 gives CanvasOrder + 4,
        // on the same layer.
        Assert.Equal((bgCanvas.SortingLayerName, TestScreens.CanvasOrder + 4), (canvas.SortingLayerName, canvas.SortingOrder));
        Assert.True(canvas.DrawKey > bgCanvas.DrawKey);

        // A second call must reuse the label; a new one would leave two children with the same
        // name.
        screen.ShowLoadingText();
        Assert.Single(screen.Transform.Children, c => c.SceneObject.Name == LoadingScreen.TextObjectName);
        Assert.Same(label, screen._textMesh);
    }

    [Fact]
    public void The_text_fades_with_the_screen_keeping_its_colour()
    {
        Resource("""{ "TextColor": { "r": 1, "g": 0.8, "b": 0.2, "a": 1 } }""");
        var screen = Screen();
        screen.ShowLoadingText();
        var faded = new List<int>();
        screen.FadeDone += (_, state) => faded.Add(state);

        screen.startFadeIn();
        Assert.True(_f.FramesUntil(() => faded.Count == 1, 60));

        // The fade moves alpha from 0 to 1 and leaves red, green and blue as configured.
        Assert.Equal(new Color(1, 0.8f, 0.2f, 1), screen._textMesh!.Color);
        Assert.Equal(Color.White, screen.bg!.Color);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void Without_a_background_the_text_takes_the_layer_of_another_picture(bool background, bool figure, bool animated)
    {
        var screen = Screen(background, figure, animated);

        screen.ShowLoadingText();

        // No resource is written, so the 5 is the default SortingOrder, added to the order of
        // whichever picture is present.
        Assert.Equal(TestScreens.CanvasOrder + 5, screen._textMesh!.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Without_any_picture_there_is_no_layer_for_the_text()
    {
        var screen = Screen(background: false, figure: false, animated: false);

        // With no picture to copy a layer from, the call throws instead of picking a layer itself.
        var e = Assert.Throws<InvalidOperationException>(screen.ShowLoadingText);

        Assert.Equal("No sprite renderer to copy sorting layer from", e.Message);
    }

    [Fact]
    public void A_forced_screen_with_text_is_opaque_at_once_and_stays_until_the_next_load()
    {
        _f.World.Scenes.Register("Next", _ => { });
        var nav = Navigator.getInstance();
        nav.setLoadingScreenTemplate<LoadingScreen>(TestScreens.Make());

        var screen = Assert.IsType<LoadingScreen>(nav.ShowLoadingScreenTillNextScene(showLoadingText: true, forceVisible: true));

        Assert.Equal("FORCED_LOADING_SCREEN", screen.Name);
        Assert.NotNull(screen._textMesh);
        // No frame has run since the call, so the white comes from forceVisible and not from a
        // fade.
        Assert.All(TestScreens.Graphics(screen), g => Assert.Equal(Color.White, g.Color));
        // Loads through the scene list and not through the navigator, so the forced screen has to
        // survive this change.
        _f.World.Scenes.Load("Next");
        _f.Frames(60);
        Assert.True(screen.IsAlive());
        Assert.Equal(Color.White, screen.bg!.Color);

        // Hiding only clears the alpha; the screen lives on until the navigator's own load below
        // removes it.
        screen.forceVisible(false);
        Assert.All(TestScreens.Graphics(screen), g => Assert.Equal(0f, g.Color.A));

        nav.LoadLevel("Next");
        _f.Frames();
        Assert.False(screen.IsAlive());
    }
}
