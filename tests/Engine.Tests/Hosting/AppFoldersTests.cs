using Engine.Tests.Data;
using ZelkEngine;

namespace Engine.Tests.Hosting;

public sealed class AppFoldersTests : IDisposable
{
    /// <summary>
    /// The colon is what matters: Windows forbids it in file names and Linux allows it, so the
    /// display name and the folder name must differ.
    /// </summary>
    private const string ProductName = "Zelk: Învăț și mă joc";

    private readonly TempFolder _home = new();
    /// <summary>
    /// Read in the field initializer, before the constructor body overwrites the variable.
    /// </summary>
    private readonly string? _xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public AppFoldersTests()
    {
        AppInfo.ProductName = ProductName;
        AppInfo.CompanyName = "Zelk";
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _home.Path);
        // Null means no root of the caller's own, so the folder is built from the variable, the
        // company and the product set just above.
        AppFolders.Configure(null);
    }

    public void Dispose()
    {
        // If the variable was not set before, the saved null removes it again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdgData);
        AppInfo.ProductName = AppInfo.CompanyName = "Zelk";
        AppFolders.Configure(null);
        _home.Dispose();
    }

    /// <summary>
    /// Forbidden and control characters become underscores, and dots and spaces at the end are
    /// dropped. Windows reserves device names even with an extension, so "CON" and "lpt1.txt" get
    /// an underscore while "CONSOLE" passes. A name with nothing left becomes "_".
    /// </summary>
    [Theory]
    [InlineData(ProductName, "Zelk_ Învăț și mă joc")]
    [InlineData("a<b>c\"d/e\\f|g?h*i", "a_b_c_d_e_f_g_h_i")]
    [InlineData("tab\there", "tab_here")]
    [InlineData("ends with dots. . ", "ends with dots")]
    [InlineData("CON", "CON_")]
    [InlineData("lpt1.txt", "lpt1.txt_")]
    [InlineData("CONSOLE", "CONSOLE")]
    [InlineData(" ", "_")]
    public void Folder_names_from_product_data_are_valid_on_every_desktop_system(string name, string expected) =>
        Assert.Equal(expected, AppFolders.PortableName(name));

    [Fact]
    public void The_child_data_lives_in_the_users_own_data_folder_under_the_package_name()
    {
        Assert.Null(AppFolders.Prepare());
        Assert.Equal(Path.Combine(_home.Path, "zelk"), AppFolders.PersistentData);
        Assert.Equal(ProductName, AppInfo.ProductName);
    }

    [Fact]
    public void A_data_folder_of_an_earlier_developer_run_is_not_touched()
    {
        var earlier = Path.Combine(_home.Path, "Zelk", "Zelk_ Învăț și mă joc");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, "settings.sav"), "a developer's settings");

        Assert.Null(AppFolders.Prepare());

        Assert.Equal("a developer's settings", File.ReadAllText(Path.Combine(earlier, "settings.sav")));
        Assert.False(File.Exists(Path.Combine(AppFolders.PersistentData, "settings.sav")));
    }

    [Fact]
    public void The_temporary_folder_is_the_users_own()
    {
        Assert.Null(AppFolders.Prepare());
        Assert.Equal(Path.Combine(Path.GetTempPath(), AppFolders.PortableName("zelk-" + Environment.UserName)), AppFolders.Temporary);
    }

    [Fact]
    public void A_data_root_that_cannot_hold_folders_is_named_with_the_reason()
    {
        // An ordinary file stands where the root should be, so no folder can be made beneath it.
        var file = _home.File("a-file");
        File.WriteAllText(file, "");
        AppFolders.Configure(file);
        var problem = AppFolders.Prepare();
        Assert.NotNull(problem);
        Assert.StartsWith($"the persistent data folder \"{Path.Combine(file, "persistent")}\" cannot be made: ", problem);
    }

    [Fact]
    public void One_instance_holds_the_lock_of_a_folder_until_it_lets_go()
    {
        var first = InstanceLock.TryAcquire(_home.Path, out var held, out var problem);
        Assert.NotNull(first);
        Assert.False(held);
        Assert.Null(problem);

        // The lock holds even against the same process. A null result with held true and no
        // problem means that somebody else has the folder.
        Assert.Null(InstanceLock.TryAcquire(_home.Path, out held, out problem));
        Assert.True(held);
        Assert.Null(problem);

        first.Dispose();
        var again = InstanceLock.TryAcquire(_home.Path, out held, out _);
        Assert.NotNull(again);
        again.Dispose();
        // The lock file outlives its release and contains the process id of the last holder.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(_home.File(InstanceLock.FileName)).Trim());
    }

    [Fact]
    public void A_folder_without_room_for_the_lock_file_is_a_problem_not_another_instance()
    {
        // The folder does not exist, so acquiring fails with held false and a problem text. A
        // caller can thus tell this from a second instance.
        Assert.Null(InstanceLock.TryAcquire(_home.File("missing"), out var held, out var problem));
        Assert.False(held);
        Assert.Contains(_home.File("missing"), problem);
    }
}
