using ZelkEngine;

namespace Engine.Tests.Hosting;

public sealed class ProgramsTests : IDisposable
{
    private readonly string? _path = Environment.GetEnvironmentVariable("PATH");
    private readonly string _beside = Path.Combine(AppContext.BaseDirectory, "zelk-test-tool-" + Guid.NewGuid().ToString("N"));
    private readonly Data.TempFolder _folder = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        File.Delete(_beside);
        _folder.Dispose();
    }

    [Fact]
    public void A_program_beside_the_product_is_found_before_the_path_and_without_it()
    {
        var name = Path.GetFileName(_beside);
        var onPath = _folder.File(name);
        File.WriteAllText(onPath, "");
        Environment.SetEnvironmentVariable("PATH", _folder.Path);
        Assert.Equal(onPath, Programs.Find(name));

        File.WriteAllText(_beside, "");
        Assert.Equal(_beside, Programs.Find(name));
        Environment.SetEnvironmentVariable("PATH", "");
        Assert.Equal(_beside, Programs.Find(name));

        File.Delete(_beside);
        Assert.Null(Programs.Find(name));
    }
}
