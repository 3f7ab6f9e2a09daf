/*
 * Checks how the load command treats a scene name: an unknown one is refused with the list of
 * registered scenes, and a known one is loaded directly unless Automation.SceneRequest is set, in
 * which case that callback decides.
 */
namespace Engine.Tests.Automation;

public class SceneCommandTests
{
    [Fact]
    public void Load_asks_for_a_registered_scene_and_refuses_an_unknown_one_with_the_list()
    {
        using var f = new AutomationFixture();

        var a = f.Run("""
            {"cmd":"load","scene":"Nowhere"}
            {"cmd":"load","scene":"Other"}
            {"cmd":"status"}
            """);

        Assert.False(a[0]["ok"]!.GetValue<bool>());
        Assert.Equal("field \"scene\": there is no scene \"Nowhere\"; the scenes are: Empty, Other", a[0]["error"]!.GetValue<string>());
        Assert.True(a[1]["ok"]!.GetValue<bool>(), a[1].ToJsonString());
        Assert.Equal("Other", a[1]["scene"]!.GetValue<string>());
        Assert.Equal("Other", a[2]["scene"]!.GetValue<string>());
        // The new scene is already current in the next answer, although no frame has run.
        Assert.Equal(0, a[2]["frame"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Load_goes_through_the_products_request_when_there_is_one(bool accepted)
    {
        using var f = new AutomationFixture();
        var asked = new List<string>();
        // Must be set after the fixture is created, because its constructor clears the request.
        ZelkEngine.Automation.SceneRequest = scene =>
        {
            asked.Add(scene);
            return accepted;
        };

        var a = f.Run("""
            {"cmd":"load","scene":"Other"}
            {"cmd":"status"}
            """);

        // The callback is asked exactly once, and its return value becomes the command's "ok".
        Assert.Equal(["Other"], asked);
        Assert.Equal(accepted, a[0]["ok"]!.GetValue<bool>());
        if (!accepted) Assert.Equal("the load of \"Other\" was refused: another load is running", a[0]["error"]!.GetValue<string>());
        // The request decides; the command loads nothing itself.
        Assert.Equal("Empty", a[1]["scene"]!.GetValue<string>());
    }
}
