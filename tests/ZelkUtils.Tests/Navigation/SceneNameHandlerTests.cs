/*
 * Checks that game scene names are built from a cap and a game number and read back to the same
 * pair, and that other names throw.
 */
using ZelkUtils.Interface.Scorekeeping;

namespace ZelkUtils.Tests.Navigation;

public sealed class SceneNameHandlerTests
{
    private readonly ISceneNameHandler _handler = new DefaultSceneNameHandler();

    [Theory]
    [InlineData(2, 3, "cap2game3")]
    [InlineData(12, 10, "cap12game10")]
    public void Names_are_built_and_read_back(int cap, int game, string name)
    {
        Assert.Equal(name, _handler.contruct(cap, game));
        Assert.Equal([cap, game], _handler.parse(name));
    }

    /// <summary>
    /// Covers missing, non-numeric, repeated and negative numbers; each must throw FormatException
    /// rather than give a partial result.
    /// </summary>
    [Theory]
    [InlineData("Interface")]
    [InlineData("cap2game")]
    [InlineData("capXgame3")]
    [InlineData("cap1game2game3")]
    [InlineData("cap-1game2")]
    public void Other_names_are_not_game_scenes(string name)
    {
        Assert.Throws<FormatException>(() => _handler.parse(name));
    }
}
