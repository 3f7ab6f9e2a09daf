using ZelkUtils.Interface.Scorekeeping;

namespace Zelk.App;

/// <summary>The child's profile: one per installation for now, holding which games ended well.</summary>
public static class ProductProfile
{
    public const string DefaultProfile = "copil";

    /// <summary>The score store of the profile, opened on first use.</summary>
    public static ScoreKeeper Scores => ScoreKeeper.instance ?? ScoreKeeper.createInstance(DefaultProfile, false, new DefaultSceneNameHandler());
}
