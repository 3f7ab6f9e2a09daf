using System.Text.Json.Nodes;

namespace App.Tests.Games;

/// <summary>One game scene started on its own, headless, and driven through the automation protocol as a tester would.</summary>
public sealed class GameSession : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// A session of one scene on its own, or of the whole product when <paramref name="scene"/> is null, at the
    /// <paramref name="difficulty"/> given for the run; without one the profile's own applies, and a profile that has
    /// not chosen sees the difficulty screen before its first game.
    /// </summary>
    private GameSession(string? scene, int seed, string? dataRoot, string? difficulty)
    {
        var args = new List<string> { "--headless", "--automation", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-root", dataRoot ?? _dir.Path };
        if (scene is not null) args.AddRange(["--scene", scene]);
        if (difficulty is not null) args.AddRange(["--difficulty", difficulty]);
        Process = AppProcess.Start([.. args]);
    }

    /// <summary>The level the tests play unless they ask for another: the middle group's, as the games played before levels.</summary>
    public const string DefaultDifficulty = "medie";

    public AppProcess Process { get; }

    public static GameSession Start(string scene, int seed = 1, string? difficulty = DefaultDifficulty) => Start(scene, seed, null, difficulty);

    /// <summary>A session whose settings and saves live in <paramref name="dataRoot"/>, which outlives it (for runs one after another).</summary>
    public static GameSession Start(string scene, string dataRoot, string? difficulty = DefaultDifficulty) => Start(scene, 1, dataRoot, difficulty);

    /// <summary>The product started as a user starts it, from the start-up through the logo, on a data root that outlives the session.</summary>
    public static GameSession StartProduct(string dataRoot, string? difficulty = DefaultDifficulty) => Start(null, 1, dataRoot, difficulty);

    private static GameSession Start(string? scene, int seed, string? dataRoot, string? difficulty)
    {
        var session = new GameSession(scene, seed, dataRoot, difficulty);
        session.Step(3);
        return session;
    }

    public JsonObject Send(string json)
    {
        var answer = Process.Send(json);
        Assert.True(answer["ok"]!.GetValue<bool>(), json + " -> " + answer.ToJsonString());
        return answer;
    }

    public void Step(int frames) => Send($$"""{"cmd":"step","frames":{{frames}}}""");

    public void Wait(double seconds) => Send($$"""{"cmd":"wait","seconds":{{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");

    /// <summary>Clicks the centre of the object's collider (or picture), pressing and releasing over two frames.</summary>
    public void Click(string path) => Send($$"""{"cmd":"click","path":"{{path}}"}""");

    /// <summary>
    /// Clicks at the object's own position (its world pivot) whatever its bounds: the label of a zone whose outline
    /// is not a box, where the centre of the box may fall outside the zone.
    /// </summary>
    public void ClickPosition(string path)
    {
        var p = Values(path, "Transform")["Position"]!.AsArray();
        string Coordinate(int i) => p[i]!.GetValue<float>().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Send($$"""{"cmd":"click","x":{{Coordinate(0)}},"y":{{Coordinate(1)}},"space":"world"}""");
    }

    /// <summary>The screen rectangle (pixels from the bottom left) of the object's collider, picture or rect.</summary>
    public (double X, double Y, double W, double H) ScreenRect(string path)
    {
        var rect = Send("""{"cmd":"tree"}""")["objects"]!.AsArray().First(o => o!["path"]!.GetValue<string>() == path)!["rect"]!;
        return (rect["x"]!.GetValue<double>(), rect["y"]!.GetValue<double>(), rect["w"]!.GetValue<double>(), rect["h"]!.GetValue<double>());
    }

    /// <summary>One pointer action ("move", "down" or "up") at a screen point.</summary>
    public void Pointer(string action, double x, double y) =>
        Send(string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""{"cmd":"pointer","action":"{{action}}","x":{{x}},"y":{{y}},"space":"screen"}"""));

    /// <summary>Moves the pointer to a point and presses there.</summary>
    public void PressAt(double x, double y)
    {
        Pointer("move", x, y);
        Step(1);
        Pointer("down", x, y);
        Step(1);
    }

    /// <summary>Presses a slider at a fraction of its knob's travel and releases there, a frame apart.</summary>
    public void PressAlong(string slider, double fraction)
    {
        var (x, y, w, h) = ScreenRect(slider + "/Handle Slide Area");
        PressAt(x + w * fraction, y + h / 2);
        Pointer("up", x + w * fraction, y + h / 2);
        Step(2);
    }

    /// <summary>The public fields and properties of the component <paramref name="type"/> on the object at <paramref name="path"/>.</summary>
    public JsonObject Values(string path, string type)
    {
        var components = Send($$"""{"cmd":"inspect","path":"{{path}}"}""")["components"]!.AsArray();
        var component = components.FirstOrDefault(c => c!["type"]!.GetValue<string>() == type)
            ?? throw new InvalidOperationException($"{path} has no {type}: {string.Join(", ", components.Select(c => c!["type"]))}");
        return component["values"]!.AsObject();
    }

    public int Int(string path, string type, string field) => Values(path, type)[field]!.GetValue<int>();

    public bool Bool(string path, string type, string field) => Values(path, type)[field]!.GetValue<bool>();

    /// <summary>The child index the object's sequence shows.</summary>
    public int Shown(string path) => Int(path, "ObjectSequence", "CurrentChildIndex");

    /// <summary>Whether a live object is at <paramref name="path"/>.</summary>
    public bool Exists(string path) => Process.Send($$"""{"cmd":"inspect","path":"{{path}}"}""")["ok"]!.GetValue<bool>();

    public bool Active(string path) => Send($$"""{"cmd":"inspect","path":"{{path}}"}""")["active"]!.GetValue<bool>();

    /// <summary>The clips on the scene's default sound player, with the volume each plays at.</summary>
    public List<(string Clip, float Volume)> Sounds() =>
        Send("""{"cmd":"inspect","path":"/DEFAULT_SOUND_PLAYER"}""")["components"]!.AsArray()
            .Where(c => c!["type"]!.GetValue<string>() == "AudioSource")
            .Select(c => (c!["values"]!["Clip"]!.GetValue<string>(), c["values"]!["Volume"]!.GetValue<float>())).ToList();

    public List<string> Logs() =>
        Send("""{"cmd":"logs","since":0}""")["entries"]!.AsArray().Select(e => e!["text"]!.GetValue<string>()).ToList();

    public string Scene => Send("""{"cmd":"status"}""")["scene"]!.GetValue<string>();

    /// <summary>The running game as the status reports it: scene, difficulty, rounds, choices, round.</summary>
    public (string Scene, string Difficulty, int Rounds, int Choices, int Round) GameStatus()
    {
        var game = Send("""{"cmd":"status"}""")["game"] ?? throw new InvalidOperationException("the status reports no running game");
        return (game["scene"]!.GetValue<string>(), game["difficulty"]!.GetValue<string>(), game["rounds"]!.GetValue<int>(),
            game["choices"]!.GetValue<int>(), game["round"]!.GetValue<int>());
    }

    /// <summary>The game's spoken goal: how often it has been said, and its clip.</summary>
    public (int Times, string? Clip) Goal()
    {
        var goal = Values("/TopBar", "SpokenGoal");
        return (goal["TimesSaid"]!.GetValue<int>(), goal["clip"]?.GetValue<string>());
    }

    /// <summary>Steps simulated time until a console entry holds <paramref name="text"/>; fails after <paramref name="seconds"/>.</summary>
    public void WaitForLog(string text, double seconds = 10) =>
        Send($$"""{"cmd":"waitFor","log":"{{text}}","timeout":{{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");

    /// <summary>Steps simulated time, a tenth of a second at a time, until <paramref name="condition"/> holds.</summary>
    public void WaitUntil(Func<bool> condition, string what, double seconds = 10)
    {
        for (double t = 0; t <= seconds; t += 0.1)
        {
            if (condition()) return;
            Wait(0.1);
        }
        Assert.Fail(what + " never came within " + seconds + " s");
    }

    /// <summary>
    /// Steps until <paramref name="scene"/> is active and the navigator has finished bringing it in: until then the
    /// loading screen covers it and its buttons refuse clicks.
    /// </summary>
    public void WaitForScene(string scene, double seconds = 30)
    {
        Send($$"""{"cmd":"waitFor","scene":"{{scene}}","timeout":{{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");
        for (int i = 0; Send("""{"cmd":"status"}""")["loading"]!.GetValue<bool>(); i++)
        {
            Assert.True(i < 600, scene + " is still being loaded");
            Step(2);
        }
        Assert.Equal(scene, Scene);
        // Without the start-up's loading screen a scene is in at once; its components start on the next frame.
        Step(2);
    }

    /// <summary>The movie the video scene was given, once it has opened.</summary>
    public string MovieOpened()
    {
        Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":10}""");
        for (int i = 0; i < 50; i++)
        {
            var path = Values("/VideoPlayer", "VideoPlayer")["Path"]?.GetValue<string>();
            if (!string.IsNullOrEmpty(path)) return System.IO.Path.GetFileName(path);
            Step(1);
        }
        throw new InvalidOperationException("the video scene opened no movie");
    }

    public void Dispose()
    {
        Process.Dispose();
        _dir.Dispose();
    }
}
