/*
 * Checks that resources are found by a path without extension, that paths cannot leave their
 * folder, and that failures are logged and not thrown. The constructor points the static
 * AppFolders.ContentRoot at a temporary folder and fills it; Dispose puts the old root back before
 * deleting the folder. The fixture's Logs show which messages a call produced.
 */
using Engine.Tests.Data;
using ZelkEngine;

namespace Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly Fixture _fixture = new();
    private readonly TempFolder _content = new();
    /// <summary>
    /// Read before the constructor body replaces the root.
    /// </summary>
    private readonly string _originalRoot = AppFolders.ContentRoot;

    public ResourcesTests()
    {
        AppFolders.ContentRoot = _content.Path;
        Write("Resources/loadingScreenTextConfig.json", "{\"a\":1}");
        // WriteAllText adds no byte-order mark of its own, so the one in the string is the only
        // one in the file: bytes EF BB BF.
        Write("Resources/pages/p1.txt", "\uFEFFpagină");
        // Shares its base name with p1.txt, so that the order of extensions decides which one is
        // loaded.
        Write("Resources/pages/p1.csv", "not chosen");
        Write("Resources/data/blob.bytes", "\u0001\u0002");
        // Lies beside the Resources folder, not in it. Because the file really exists, a refused
        // "../secret" cannot be mistaken for one that was merely not found.
        Write("secret.json", "{}");
    }

    public void Dispose()
    {
        AppFolders.ContentRoot = _originalRoot;
        _content.Dispose();
        _fixture.Dispose();
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_content.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("loadingScreenTextConfig", "loadingScreenTextConfig", "{\"a\":1}")]
    [InlineData("pages/p1", "p1", "pagină")] // .txt comes before .csv; the byte-order mark is dropped
    [InlineData("data/blob", "blob", "\u0001\u0002")]
    [InlineData("./pages//p1", "p1", "pagină")]
    public void Text_resources_load_by_path_without_extension(string path, string name, string text)
    {
        var asset = Resources.LoadText(path);
        Assert.NotNull(asset);
        Assert.Equal((name, text), (asset.Name, asset.Text));
        Assert.True(Resources.Exists(path));
        // Neither a successful load nor Exists may write to the console.
        Assert.Empty(_fixture.Logs);
    }

    [Fact]
    public void Bytes_are_the_file_as_it_is()
    {
        // Text drops the byte-order mark, but Bytes keeps its three bytes in front of the UTF-8
        // text.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. "pagină"u8.ToArray()], Resources.LoadText("pages/p1")!.Bytes);
    }

    [Fact]
    public void A_missing_resource_is_a_console_error_naming_it()
    {
        Assert.Null(Resources.LoadText("pages/p9"));
        Assert.False(Resources.Exists("pages/p9"));
        // A single entry for the two calls: LoadText reports the missing resource, while Exists
        // answers false quietly.
        var error = Assert.Single(_fixture.Logs);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains("\"pages/p9\"", error.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("./")]
    public void A_path_naming_only_the_folder_is_refused(string path)
    {
        // A lookup that simply appended .json to the folder's own path would find this file, so
        // the refusal has to come from the path check.
        Write("Resources.json", "{}");
        Assert.Null(Resources.LoadText(path));
        Assert.Contains("names no resource", Assert.Single(_fixture.Logs).Text);
    }

    /// <summary>
    /// Covers parent steps at the start and in the middle, an absolute path, a backslash as
    /// separator and a drive prefix.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("pages/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret")]
    [InlineData("C:secret")]
    public void Paths_leaving_the_resources_folder_are_refused(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.False(Resources.Exists(path));
        Assert.All(_fixture.Logs, e => Assert.Contains("must stay inside", e.Text));
        // For a forbidden path Exists logs as well, unlike for a missing one, so the two calls
        // give two errors.
        Assert.Equal(2, _fixture.Logs.Count(e => e.Kind == LogKind.Error));
    }

    [Fact]
    public void Streaming_assets_paths_resolve_inside_their_folder()
    {
        // The movie file is never created; PathOf only resolves the path and does not require it
        // to exist.
        Assert.Equal(Path.Combine(_content.Path, "StreamingAssets", "movies", "logo.mp4"), StreamingAssets.PathOf("movies/logo.mp4"));
        // An empty path means the folder itself here, whereas LoadText refuses it.
        Assert.Equal(Path.Combine(_content.Path, "StreamingAssets"), StreamingAssets.PathOf(""));
        Assert.Null(StreamingAssets.PathOf("../Resources/loadingScreenTextConfig.json"));
        Assert.Contains(_fixture.Logs, e => e.Kind == LogKind.Error && e.Text.Contains("../Resources"));
    }
}
