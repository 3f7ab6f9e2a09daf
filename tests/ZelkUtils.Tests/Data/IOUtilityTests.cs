/*
 * Checks how temp files are named, reused, filled and cleaned, and how shipped assets are
 * extracted into them. Each test works on the real file system in the fixture's persistent folder,
 * where Temp builds the expected paths and Lock blocks a candidate name. The free-space probe and
 * the content root are static, so a test may replace them but Dispose has to put them back before
 * the next one runs.
 */
using ZelkEngine;
using ZelkUtils.Data.IO;

namespace ZelkUtils.Tests.Data;

public sealed class IOUtilityTests : IDisposable
{
    private readonly Fixture _f = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// a test could change it.
    /// </summary>
    private readonly string _contentRoot = AppFolders.ContentRoot;

    public IOUtilityTests() => _f.Start();

    public void Dispose()
    {
        IOUtility.FreeSpaceProbe = null;
        AppFolders.ContentRoot = _contentRoot;
        _f.Dispose();
    }

    private static string Temp(string name) => Path.Combine(AppFolders.PersistentData, name);

    /// <summary>A folder in a candidate's place cannot be deleted as a file, whoever runs the tests.</summary>
    private static void Lock(string name) => Directory.CreateDirectory(Path.Combine(Temp(name), "inside"));

    [Theory]
    [InlineData("mp4")]
    [InlineData(".mp4")]
    [InlineData("..mp4")]
    public void Extensions_with_or_without_dots_give_the_same_name(string extension) =>
        Assert.Equal(Temp("zelk_tmp.mp4"), IOUtility.GetTempFile(extension));

    [Fact]
    public void The_temp_folder_is_the_persistent_folder_with_a_separator() =>
        Assert.Equal(AppFolders.PersistentData + "/", IOUtility.GetTempFolder());

    [Fact]
    public void An_old_temp_file_is_deleted_and_its_name_reused()
    {
        File.WriteAllText(Temp("zelk_tmp.mp4"), "old");
        Assert.Equal(Temp("zelk_tmp.mp4"), IOUtility.GetTempFile("mp4"));
        // GetTempFile only clears the name; creating the file is up to the caller.
        Assert.False(File.Exists(Temp("zelk_tmp.mp4")));
    }

    /// <summary>
    /// Candidates are tried in a fixed order: the plain name, then 0+, 1+ and so on. With the first
    /// two blocked the third is returned, and each failed deletion logs one error.
    /// </summary>
    [Fact]
    public void A_locked_candidate_moves_to_the_numbered_names()
    {
        Lock("zelk_tmp.mp4");
        Lock("zelk_tmp0+.mp4");

        Assert.Equal(Temp("zelk_tmp1+.mp4"), IOUtility.GetTempFile("mp4"));
        Assert.Equal(2, _f.Texts(LogKind.Error).Count(t => t == "Could not delete old temp...."));
    }

    [Fact]
    public void Fifty_locked_candidates_give_no_name_and_the_stream_copy_fails()
    {
        // The plain name and the numbers 0 to 48 make up the 50 candidates. When none is free,
        // GetTempFile returns null, and WriteToTempFile turns that into an IOException.
        Lock("zelk_tmp.mp4");
        for (int i = 0; i < 49; i++) Lock($"zelk_tmp{i}+.mp4");

        Assert.Null(IOUtility.GetTempFile("mp4"));
        var e = Assert.Throws<IOException>(() => IOUtility.WriteToTempFile(new byte[3], "mp4"));
        Assert.Equal("Could not delete old temp file or use new one withing reason!", e.Message);
    }

    [Fact]
    public void Forty_nine_locked_candidates_still_leave_the_last_name()
    {
        Lock("zelk_tmp.mp4");
        // Blocks the plain name and 0 to 47, so only 48+, the last candidate, is left.
        for (int i = 0; i < 48; i++) Lock($"zelk_tmp{i}+.mp4");
        Assert.Equal(Temp("zelk_tmp48+.mp4"), IOUtility.GetTempFile("mp4"));
    }

    [Fact]
    public void Bytes_go_into_a_temp_file_whole()
    {
        // The cast keeps the low byte, so the pattern wraps: i = 37 gives 259, stored as 3.
        var data = Enumerable.Range(0, 3_000_000).Select(i => (byte)(i * 7)).ToArray();
        var path = IOUtility.WriteToTempFile(data, "bin");
        Assert.Equal(Temp("zelk_tmp.bin"), path);
        Assert.Equal(data, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_stream_is_copied_from_its_start_whatever_its_position()
    {
        using var source = new MemoryStream([1, 2, 3, 4, 5]);
        // The copy has to rewind the stream, or only 4 and 5 would arrive. The second argument is
        // 0 here and still all five bytes are written, so it does not limit the copy.
        source.Position = 3;
        var path = IOUtility.WriteToTempFile(source, 0, "dat");
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(path));
    }

    /// <summary>
    /// Ten bytes are written: 5 free bytes are too few, 10 are exactly enough, and null means the
    /// space could not be measured, which must not block the write.
    /// </summary>
    [Theory]
    [InlineData(5L, true)]
    [InlineData(10L, false)]
    [InlineData(null, false)]
    public void Free_space_is_checked_when_it_can_be_measured(long? free, bool refused)
    {
        IOUtility.FreeSpaceProbe = _ => free;
        var write = () => IOUtility.WriteToTempFile(new byte[10], "bin");
        if (refused) Assert.Equal("Not enough space on device!", Assert.Throws<IOException>(write).Message);
        else Assert.True(File.Exists(write()));
    }

    [Fact]
    public void Unknown_free_space_reads_as_the_largest_value_and_real_space_is_measured()
    {
        IOUtility.FreeSpaceProbe = _ => null;
        Assert.Equal(long.MaxValue, IOUtility.GetAvailableSpace(null));
        // Without a probe the real disk is measured. The range leaves out 0 and long.MaxValue, the
        // value that stands for unknown space.
        IOUtility.FreeSpaceProbe = null;
        Assert.True(IOUtility.TryGetSpaceAndroid(AppFolders.PersistentData, out var free));
        Assert.InRange(free, 1, long.MaxValue - 1);
    }

    [Fact]
    public void A_null_stream_is_an_argument_error() =>
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => IOUtility.WriteToTempFile(null!, 1, "x")).ParamName);

    [Fact]
    public void Cleaning_deletes_only_temp_files_at_the_top_level()
    {
        File.WriteAllText(Temp("zelk_tmp.mp4"), "");
        File.WriteAllText(Temp("zelk_tmp3+.wav"), "");
        File.WriteAllText(Temp("keep.sav"), "");
        Directory.CreateDirectory(Temp("sub"));
        File.WriteAllText(Path.Combine(Temp("sub"), "zelk_tmp.mp4"), "");

        // With false the call reports success but deletes nothing; only true removes the files.
        Assert.True(IOUtility.CleanTempFiles(false));
        Assert.True(File.Exists(Temp("zelk_tmp.mp4")));
        Assert.True(IOUtility.CleanTempFiles(true));

        // Both the plain and the numbered temp names are gone, while the foreign file and the one
        // in the subfolder remain.
        Assert.Equal(["keep.sav"], Directory.GetFiles(AppFolders.PersistentData).Select(Path.GetFileName));
        Assert.True(File.Exists(Path.Combine(Temp("sub"), "zelk_tmp.mp4")));
    }

    [Fact]
    public async Task A_shipped_asset_is_extracted_into_a_temp_file()
    {
        // Points the content root into the fixture's data folder so that the test can lay down its
        // own asset. The temp file takes its extension from the asset's name.
        AppFolders.ContentRoot = Path.Combine(AppFolders.DataRoot!, "content");
        Directory.CreateDirectory(AppFolders.StreamingAssets);
        File.WriteAllBytes(Path.Combine(AppFolders.StreamingAssets, "logo.mp4"), [9, 8, 7]);

        var result = await IOUtility.GetRawFileFromStreamingAsset("logo.mp4");

        Assert.True(result.Success);
        Assert.Equal(Temp("zelk_tmp.mp4"), result.FileName);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(result.FileName!));
        Assert.Contains("Extracted logo.mp4 to " + result.FileName, _f.Texts(LogKind.Log));
    }

    [Fact]
    public async Task A_missing_asset_fails_and_the_temp_files_are_cleaned()
    {
        AppFolders.ContentRoot = Path.Combine(AppFolders.DataRoot!, "content");
        // The leftover has a different extension from the requested asset, so its removal shows
        // that a failed extraction cleans up temp files of other types too.
        File.WriteAllText(Temp("zelk_tmp.wav"), "left over");

        var result = await IOUtility.GetRawFileFromStreamingAsset("absent.mp4");

        Assert.False(result.Success);
        Assert.Null(result.FileName);
        Assert.Empty(Directory.GetFiles(AppFolders.PersistentData, "zelk_tmp*"));
    }
}
