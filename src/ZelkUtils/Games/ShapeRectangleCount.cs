using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

/// <summary>
/// How many rectangles make the shape? One answer button per count (1 to 3, or 1 to 4 for the older group); two
/// shapes for each answer, in a random order. A wrong button turns grey and stays out until the next shape.
/// </summary>
public class ShapeRectangleCount : ZivAve_MainGameScript
{
    /// <summary>The template's pictures by rectangle count: 0–4 one, 5–9 two, 10–12 three, 13–15 four.</summary>
    public static readonly (int First, int Last)[] ShapeGroups = [(0, 4), (5, 9), (10, 12), (13, 15)];

    /// <summary>An <see cref="ObjectSequence"/> of the shapes, instantiated for every question.</summary>
    public Template? _shapeTemplate;

    /// <summary>The answer buttons in order: button k means k + 1 rectangles. Each carries a <see cref="SpriteMouseEvent"/>.</summary>
    public SpriteRenderer[] _answerButtons = [];

    public int _toAsk = 6;
    public int _asked;
    public Randomizer[] _shapesRandom = [];

    /// <summary>The shapes' picture indices in asking order.</summary>
    public int[] _sequence = [];

    public SceneObject? _shape;
    /// <summary>
    /// Position of the next picture to ask, not of the one on show, since PutQuestion advances it
    /// after use.
    /// </summary>
    public int _sequenceIndex;

    /// <summary>The right answer to the current shape.</summary>
    public int _rectanglesCount;

    private const int DefaultAnswers = 3;

    /// <summary>Answer buttons in play: 1 to this many rectangles.</summary>
    public int _answers = DefaultAnswers;

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("_shapeTemplate", _shapeTemplate), ("_answerButtons", _answerButtons))) return;
        var level = ChooseLevel(Unusable);
        _answers = level.Choices(DefaultAnswers);
        _toAsk = level.Rounds(_toAsk);
        if (Unusable(level) is { } problem)
        {
            ZelkEngine.Console.LogError(nameof(ShapeRectangleCount) + " cannot start: " + problem + ".", this);
            return;
        }
        Rounds = _toAsk;
        Choices = _answers;
        for (int k = 0; k < _answerButtons.Length; k++) _answerButtons[k].SceneObject.SetActive(k < _answers);
        _shapesRandom = ShapeGroups.Take(_answers).Select(g => new Randomizer(g.First, g.Last, false)).ToArray();
        // As many shapes of every answer (one more for the first answers when the rounds do not share out evenly).
        int perAnswer = PerAnswer(_toAsk, _answers);
        _sequence = _shapesRandom
            .SelectMany(r => Enumerable.Range(0, perAnswer).Select(_ => r.getRandom()))
            .Select(shape => (Shape: shape, Key: RandomDraw.Unit()))
            .OrderBy(s => s.Key)
            .Select(s => s.Shape)
            .Take(_toAsk)
            .ToArray();
        PutQuestion();
    }

    private static int PerAnswer(int rounds, int answers) => (rounds + answers - 1) / answers;

    /// <summary>What makes a level unplayable with the scene's buttons and the shapes there are; null when it plays.</summary>
    private string? Unusable(GameLevel level)
    {
        int answers = level.Choices(DefaultAnswers), rounds = level.Rounds(_toAsk);
        if (rounds < 1) return "rounds " + rounds;
        if (answers < 1 || answers > Math.Min(_answerButtons.Length, ShapeGroups.Length))
            return "choices " + answers + " with " + _answerButtons.Length + " answer buttons";
        int fewest = ShapeGroups.Take(answers).Min(g => g.Last - g.First + 1);
        return PerAnswer(rounds, answers) > fewest ? "rounds " + rounds + " need more shapes than the " + fewest + " of an answer" : null;
    }

    /// <summary>The number of rectangles the template's picture <paramref name="shape"/> is made of.</summary>
    public static int RectanglesOf(int shape)
    {
        // Relies on the groups standing in ascending order, as only the upper bound is tested.
        // Picture 7 fails 7 <= 4, passes 7 <= 9 at i = 1 and gives 2.
        for (int i = 0; i < ShapeGroups.Length; i++)
            if (shape <= ShapeGroups[i].Last) return i + 1;
        // Reached only by an index above the last group, which is counted with that group.
        return ShapeGroups.Length;
    }

    private void PutQuestion()
    {
        if (_shape is not null) Destroy(_shape);
        int picture = _sequence[_sequenceIndex];
        _shape = _shapeTemplate!.Instantiate();
        _shape.GetComponentInChildren<ObjectSequence>(true)?.setCurrentChildIndex(picture);
        _rectanglesCount = RectanglesOf(picture);
        Round = _sequenceIndex + 1;
        canClick = true;
        foreach (var button in _answerButtons.Take(_answers))
        {
            button.SceneObject.SetActive(true);
            GreyOut(button.Transform, false);
            if (button.GetComponent<SpriteMouseEvent>() is { } events)
            {
                events.MouseEvent -= ButtonClicked;
                events.MouseEvent += ButtonClicked;
            }
        }
        _sequenceIndex++;
    }

    public void ButtonClicked(SpriteRenderer? button, MouseEventType type)
    {
        if (!Accepts(type) || button is null) return;
        int at = Array.IndexOf(_answerButtons, button);
        if (at < 0) return;
        if (at + 1 != _rectanglesCount)
        {
            // Grey and out of the question: a second tap on it costs nothing.
            if (button.GetComponent<SpriteMouseEvent>() is { } events) events.MouseEvent -= ButtonClicked;
            WrongChoice(button.Transform, WrongLook.Grey);
            return;
        }
        canClick = false;
        RightChoice(button.Transform, celebrate: false);
        Celebrate(goodEffect, _shape!.Transform.Position, ShapeDone);
        foreach (var other in _answerButtons)
            if (other != button) other.SceneObject.SetActive(false);
    }

    private void ShapeDone()
    {
        if (gameIsDead) return;
        _asked++;
        if (_asked < _toAsk)
        {
            _shape!.Transform.MoveY(-10f, 0.5f).SetEase(Ease.InOutBack).OnComplete(PutQuestion);
            return;
        }
        EndWell();
    }
}
