/*
 * Times two independent pieces of the arithmetic exercises: generating one under tight
 * constraints, and parsing a million texts. Each benchmark has a setup bound to it by name, so the
 * engine host exists only for the generator run, and the clean-up that disposes it is bound to
 * that run too. Fixed seeds make the inputs repeat from run to run.
 */
using BenchmarkDotNet.Attributes;
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.MathUtil;

namespace Zelk.Bench;

/// <summary>
/// Goals: one exercise from the generator under special trecere positions (additions of 10..99 and
/// 1..9 that carry from the units only) in 50 µs or less; 1,000,000 texts parsed in 1 s or less.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameLogicBench
{
    private const int TextCount = 1_000_000;

    private EngineHost _host = null!;
    private SimpleCalcGenerator _generator = null!;
    private string[] _texts = null!;

    [GlobalSetup(Target = nameof(GenerateCalcSpecialTrecere))]
    public void SetupGenerator()
    {
        ZelkEngine.Console.Output = null;
        PlatformRandom.InitState(1);
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Empty", _ => { });
        _host.Start("Empty");
        _generator = new SceneObject("Generator").AddComponent<SimpleCalcGenerator>();
        _generator.mustHaveTrecere = true;
        _generator.specialTrecereCheck = true;
        _generator.specialTrecereCheckParams = [false, false, true];
        _generator.firstTermRange = new NumberRange(10, 99);
        _generator.secondTermRange = new NumberRange(1, 9);
        _generator.resultRange = new NumberRange(0, 100);
        // Configure comes after all the constraints are set, and its verdict is checked so that a
        // refused configuration stops the run instead of being timed.
        _generator.Configure();
        if (!_generator.configured) throw new InvalidOperationException("The benchmark configuration is refused.");
    }

    [GlobalSetup(Target = nameof(FromStringMillion))]
    public void SetupTexts()
    {
        var random = new Random(1);
        string[] wrong = ["7 + 5=12", "7+5+1=13", "75=75", "7+5", "+5=5", "7+5=13", "7/2=3", "3=3+0", "99999999999+1=2"];
        _texts = new string[TextCount];
        for (int i = 0; i < TextCount; i++)
        {
            // Indices 3, 7, 11 and so on, a quarter of the texts, come from the irregular list;
            // the rest are written by SimpleCalc itself. The second term starts at 1, so a
            // division never gets a zero divisor.
            _texts[i] = i % 4 == 3
                ? wrong[random.Next(wrong.Length)]
                : new SimpleCalc(random.Next(0, 1000), random.Next(1, 100), (MathOperation)random.Next(4)).ToString();
        }
    }

    [GlobalCleanup(Target = nameof(GenerateCalcSpecialTrecere))]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public SimpleCalc? GenerateCalcSpecialTrecere() => _generator.GenerateCalc(false);

    [Benchmark]
    public int FromStringMillion()
    {
        int successes = 0;
        foreach (var text in _texts)
            if (SimpleCalc.FromString(text, out _) == SimpleCalc.ParseResult.SUCCES) successes++;
        // Returning the count keeps the parsing from being optimised away as unused work.
        return successes;
    }
}
