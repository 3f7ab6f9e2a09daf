using System.Numerics;
using ZelkEngine;
using ZelkUtils.Interface.Video;

namespace Zelk.App.Scenes;

/// <summary>
/// The movie scene. Until the video player exists it takes the movie record out of the mailbox and says
/// plainly that the movie cannot be played yet; it never pretends to play.
/// </summary>
public static class VideoPlayerScene
{
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(CommonObjects.Navy);
        new SceneObject("VideoPlayer").AddComponent<MovieUnavailableScreen>();
    }
}

/// <summary>Shows which movie was asked for and that movies cannot be played in this build yet.</summary>
public sealed class MovieUnavailableScreen : Component
{
    public const string Message = "Filmele nu pot fi redate încă.";

    /// <summary>The record this scene took out of the mailbox (null when none was left).</summary>
    public MovieConfig? Record { get; private set; }

    public string MovieName => Record?.targetMovie ?? "";

    protected override void Awake()
    {
        Record = MovieConfig.Consume();
        ZelkEngine.Console.LogWarning($"Movie playback is not available yet; not playing \"{MovieName}\".");

        var picture = new SceneObject("Picture", Transform);
        picture.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        picture.AddComponent<SpriteRenderer>().Sprite = SpriteLoader.Load("video/film");

        Label("Title", MovieName.Length > 0 ? MovieName : "(niciun film)", new Vector3(0, -1.6f, 0), 64, Color.White);
        Label("Message", Message, new Vector3(0, -2.6f, 0), 48, Color.FromBytes(0xff, 0xcf, 0x3f));
    }

    private void Label(string name, string text, Vector3 position, int fontSize, Color color)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.LocalPosition = position;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = fontSize;
        t.CharacterSize = 0.15f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = color;
    }
}
