using System.Text.Json;
using System.Text.Json.Serialization;
using ZelkEngine;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App;

/// <summary>
/// The product's content plan (Resources/contentPlan.json): chapters and their titles, the games in order with
/// their scenes, lessons and movies, and every spoken name and line. The movie and sound scripts read the same file.
/// </summary>
public sealed record ContentPlan
{
    public const string ResourceName = "contentPlan";

    public NamedMovie Intro { get; init; } = new();
    public NamedScene Song { get; init; } = new();
    public NamedScene Book { get; init; } = new();
    public IReadOnlyList<Chapter> Chapters { get; init; } = [];

    /// <summary>The spoken words of the screens (buttons that are not a chapter or a game).</summary>
    public IReadOnlyList<Word> Words { get; init; } = [];

    public sealed record NamedMovie
    {
        public string Movie { get; init; } = "";
        public string Voice { get; init; } = "";
        public string Name { get; init; } = "";
    }

    public sealed record NamedScene
    {
        public string Scene { get; init; } = "";

        /// <summary>The chapter whose action list ends with the scene; 0 for none.</summary>
        public int Chapter { get; init; }

        public string Voice { get; init; } = "";
        public string Name { get; init; } = "";
    }

    public sealed record Chapter
    {
        public int Number { get; init; }
        public string Title { get; init; } = "";

        /// <summary>The voice that says <see cref="Title"/>, spoken when the chapter is opened.</summary>
        public string TitleVoice { get; init; } = "";

        /// <summary>The voice named like the chapter's button, spoken while the pointer rests on it.</summary>
        public string Voice { get; init; } = "";

        public string Name { get; init; } = "";
        public IReadOnlyList<Game> Games { get; init; } = [];
    }

    public sealed record Game
    {
        public string Scene { get; init; } = "";

        [JsonPropertyName("class")]
        public string ClassName { get; init; } = "";

        /// <summary>The game's spoken name; its voice is named like the scene.</summary>
        public string Name { get; init; } = "";

        /// <summary>The spoken goal, voice "{scene}_instruction".</summary>
        public string Instruction { get; init; } = "";

        public Picture Picture { get; init; } = new();
        public Lesson Lesson { get; init; } = new();
        public IntroMovie Intro { get; init; } = new();
        public Outro GoodOutro { get; init; } = new();
        public Outro BadOutro { get; init; } = new();

        /// <summary>The game's two levels, "medie" and "mare": named values such as "rounds" and "choices".</summary>
        public IReadOnlyDictionary<string, IReadOnlyDictionary<string, int>>? Levels { get; init; }

        public string InstructionVoice => Scene + "_instruction";
    }

    /// <summary>A drawing under Art with the values of its placeholders.</summary>
    public sealed record Picture
    {
        public string Art { get; init; } = "";
        public IReadOnlyDictionary<string, string>? Fills { get; init; }
    }

    /// <summary>The lesson movie before a game; its voice is named like the movie and says its title.</summary>
    public sealed record Lesson
    {
        public string Movie { get; init; } = "";
        public string Title { get; init; } = "";
    }

    public sealed record IntroMovie
    {
        public string Movie { get; init; } = "";
        public string Caption { get; init; } = "";
        public IReadOnlyList<Line> Say { get; init; } = [];
    }

    public sealed record Outro
    {
        public string Movie { get; init; } = "";
        public string Line { get; init; } = "";

        /// <summary>The movie's file under the streaming assets; empty when the plan names none (the game's own name then).</summary>
        public string MovieFile => Movie.Length == 0 ? "" : Movie + ".mp4";
    }

    public sealed record Line
    {
        public string Who { get; init; } = "";
        public string Text { get; init; } = "";
    }

    public sealed record Word
    {
        public string Voice { get; init; } = "";
        public string Text { get; init; } = "";
    }

    private static ContentPlan? s_loaded;

    /// <summary>The shipped plan, read once; a missing or broken plan is an error the product cannot start without.</summary>
    public static ContentPlan Current => s_loaded ??= Load();

    public static ContentPlan Load()
    {
        var asset = Resources.LoadText(ResourceName) ?? throw new FileNotFoundException($"The content plan \"{ResourceName}\" is missing under {Resources.Root}.");
        return Parse(asset.Text);
    }

    public static ContentPlan Parse(string json)
    {
        ContentPlan plan;
        try
        {
            plan = JsonSerializer.Deserialize(json, ContentPlanJson.Default.ContentPlan) ?? throw new InvalidDataException("The content plan is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The content plan is not valid JSON: " + e.Message, e);
        }
        plan.Validate();
        return plan;
    }

    /// <summary>Chapters numbered 1, 2, … in order, each with games named by the scene scheme in order.</summary>
    private void Validate()
    {
        if (Chapters.Count == 0) throw new InvalidDataException("The content plan has no chapters.");
        for (int i = 0; i < Chapters.Count; i++)
        {
            var chapter = Chapters[i];
            if (chapter.Number != i + 1) throw new InvalidDataException($"Chapter {i + 1} of the content plan is numbered {chapter.Number}.");
            if (chapter.Games.Count == 0) throw new InvalidDataException($"Chapter {chapter.Number} of the content plan has no games.");
            for (int k = 0; k < chapter.Games.Count; k++)
            {
                var expected = ZelkUtils.Interface.Navigation.SceneNames.Game(chapter.Number, k + 1);
                if (chapter.Games[k].Scene != expected)
                    throw new InvalidDataException($"Game {k + 1} of chapter {chapter.Number} is \"{chapter.Games[k].Scene}\"; the scene scheme names it \"{expected}\".");
                if (chapter.Games[k].Levels?.Keys.FirstOrDefault(level => !ZelkUtils.Interface.DificultyLevel.TryParse(level, out _)) is { } unknown)
                    throw new InvalidDataException($"The levels of {expected} name \"{unknown}\"; the levels are {string.Join(" and ", ZelkUtils.Interface.DificultyLevel.Names)}.");
            }
        }
    }

    public Game GameAt(int chapter, int game) => Chapters[chapter - 1].Games[game - 1];

    /// <summary>The plan's entry of a game; null for a game the plan does not have.</summary>
    public Game? Find(GameId id) =>
        id.Chapter <= Chapters.Count && id.Game <= Chapters[id.Chapter - 1].Games.Count ? GameAt(id.Chapter, id.Game) : null;

    /// <summary>How many games each chapter has, chapter 1 first.</summary>
    public IReadOnlyList<int> GamesPerChapter => Chapters.Select(c => c.Games.Count).ToArray();

    /// <summary>What the screens' word <paramref name="voice"/> says, as its voice says it.</summary>
    public string WordText(string voice) =>
        Words.FirstOrDefault(w => w.Voice == voice)?.Text ?? throw new InvalidDataException($"The content plan has no word \"{voice}\".");

    /// <summary>Every voice the plan names with what it says: chapters, titles, games, instructions, lessons, intro, song, book and words.</summary>
    public IEnumerable<(string Voice, string Text)> Voices()
    {
        yield return (Intro.Voice, Intro.Name);
        yield return (Song.Voice, Song.Name);
        yield return (Book.Voice, Book.Name);
        foreach (var c in Chapters)
        {
            yield return (c.Voice, c.Name);
            yield return (c.TitleVoice, c.Title);
            foreach (var g in c.Games)
            {
                yield return (g.Scene, g.Name);
                yield return (g.InstructionVoice, g.Instruction);
                yield return (g.Lesson.Movie, g.Lesson.Title);
            }
        }
        foreach (var w in Words) yield return (w.Voice, w.Text);
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(ContentPlan))]
internal sealed partial class ContentPlanJson : JsonSerializerContext;
