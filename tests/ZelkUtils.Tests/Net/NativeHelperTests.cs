/*
 * Checks the native helper where no dialog can be shown: a question returns false at once, and the
 * texts go to the log as warning, information or error according to the dialog. Tests read the log
 * through the fixture.
 */
using ZelkEngine;
using ZelkUtils.Visual.Native.Helpers;

namespace ZelkUtils.Tests.Net;

public sealed class NativeHelperTests : IDisposable
{
    private readonly Fixture _f = new();

    public NativeHelperTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Headless_dialogs_never_block_and_answer_no_on_the_console()
    {
        var helper = NativeHelper.Instance;
        Assert.False(helper.ShowYesNoDialog("Descarc?", "Actualizare"));
        helper.ShowInfoDialog("Gata", "Actualizare");
        helper.ShowErrorDialog("Eroare", "Actualizare");
        Assert.Contains("Actualizare: Descarc? (no dialog available, answering no)", _f.Texts(LogKind.Warning));
        Assert.Contains("Actualizare: Gata", _f.Texts(LogKind.Log));
        Assert.Contains("Actualizare: Eroare", _f.Texts(LogKind.Error));
        var bar = helper.ShowProgressBar("Descărcare", 200);
        Assert.True(bar.IsShowing);
        // 50 of the maximum of 200 is logged as 25%.
        bar.UpdateProgress(50);
        Assert.Contains("Progress: 25%", _f.Texts(LogKind.Log));
        bar.Close();
        Assert.False(bar.IsShowing);
    }

    /// <summary>
    /// Passing a ticked box stores the choice under "UPDATE". The second call passes false but gets
    /// true back and adds no warning. "OTHER" has no stored choice, so it warns and brings the
    /// count to two.
    /// </summary>
    [Fact]
    public void A_checked_box_keeps_its_dialog_silent_until_it_expires()
    {
        var helper = NativeHelper.Instance;
        bool box = true;
        Assert.False(helper.ShowYesNoMessageBoxWithCheckbox("UPDATE", 7, "T", "I", "C", "Ignore", ref box));
        Assert.Single(_f.Texts(LogKind.Warning));

        box = false;
        Assert.False(helper.ShowYesNoMessageBoxWithCheckbox("UPDATE", 7, "T", "I", "C", "Ignore", ref box));
        Assert.True(box);
        Assert.Single(_f.Texts(LogKind.Warning));

        box = false;
        helper.ShowYesNoMessageBoxWithCheckbox("OTHER", 7, "T", "I", "C", "Ignore", ref box);
        Assert.False(box);
        Assert.Equal(2, _f.Texts(LogKind.Warning).Count());
    }
}
