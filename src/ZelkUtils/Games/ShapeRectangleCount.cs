using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// How many rectangles make the shape? Three answer buttons, 1, 2 and 3; six shapes, two for each answer, in a
/// random order. A wrong button turns grey, shakes and cannot be pressed again until the next shape.
/// </summary>
public class ShapeRectangleCount : ZivAve_MainGameScript
{
    /// <summary>The template's pictures by rectangle count: 0–4 one, 5–9 two, 10–12 three.</summary>
    public static readonly (int First, int Last)[] ShapeGroups = [(0, 4), (5, 9), (10, 12)];

    private const int ShapesPerAnswer = 2;


    /// <summary>An <see cref="ObjectSequence"/> of the 13 shapes, instantiated for every question.</summary>
    public Template? _shapeTemplate;

    /// <summary>The answer buttons in order: button k means k + 1 rectangles. Each carries a <see cref="SpriteMouseEvent"/>.</summary>
    public SpriteRenderer[] _answerButtons = [];

    public Material? _matGrayscaleMaterial;
    public Material? _defaultMaterial;

    public int _toAsk;
    public int _asked;
    public Randomizer[] _shapesRandom = [];

    /// <summary>The shapes' picture indices in asking order.</summary>
    public int[] _sequence = [];

    public SceneObject? _shape;
    public int _sequenceIndex;

    /// <summary>The right answer to the current shape.</summary>
    public int _rectanglesCount;


    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;
    private Vector3[] _buttonPositions = [];

    protected override void Start()
    {
        if (!CheckSupplied(("_shapeTemplate", _shapeTemplate), ("_answerButtons", _answerButtons))) return;
        if (_answerButtons.Length < ShapeGroups.Length)
        {
            ZelkEngine.Console.LogError(nameof(ShapeRectangleCount) + " cannot start: it needs " + ShapeGroups.Length + " answer buttons, the scene gives " + _answerButtons.Length + ".", this);
            return;
        }
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _buttonPositions = _answerButtons.Select(b => b.Transform.LocalPosition).ToArray();
        _shapesRandom = ShapeGroups.Select(g => new Randomizer(g.First, g.Last, false)).ToArray();
        _sequence = _shapesRandom
            .SelectMany(r => Enumerable.Range(0, ShapesPerAnswer).Select(_ => r.getRandom()))
            .Select(shape => (Shape: shape, Key: RandomDraw.Unit()))
            .OrderBy(s => s.Key)
            .Select(s => s.Shape)
            .ToArray();
        _toAsk = _sequence.Length;
        PutQuestion();
    }

    /// <summary>The number of rectangles the template's picture <paramref name="shape"/> is made of.</summary>
    public static int RectanglesOf(int shape)
    {
        for (int i = 0; i < ShapeGroups.Length; i++)
            if (shape <= ShapeGroups[i].Last) return i + 1;
        return ShapeGroups.Length;
    }

    private void PutQuestion()
    {
        if (_shape is not null) Destroy(_shape);
        int picture = _sequence[_sequenceIndex];
        _shape = _shapeTemplate!.Instantiate();
        _shape.GetComponentInChildren<ObjectSequence>(true)?.setCurrentChildIndex(picture);
        _rectanglesCount = RectanglesOf(picture);
        canClick = true;
        foreach (var button in _answerButtons)
        {
            button.SceneObject.SetActive(true);
            if (button.GetComponent<SpriteMouseEvent>() is { } events)
            {
                events.MouseEvent -= ButtonClicked;
                events.MouseEvent += ButtonClicked;
            }
            if (_defaultMaterial is not null) button.SharedMaterial = _defaultMaterial;
        }
        _sequenceIndex++;
    }

    public void ButtonClicked(SpriteRenderer? button, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || button is null) return;
        int at = Array.IndexOf(_answerButtons, button);
        if (at < 0) return;
        if (at + 1 != _rectanglesCount)
        {
            Refuse(at);
            return;
        }
        PlaySound(_sManager, _goodFXSoundclip);
        Celebrate(goodEffect, _shape!.Transform.Position, ShapeDone);
        canClick = false;
        ZelkEngine.Console.Log("GOOD!");
        foreach (var other in _answerButtons)
            if (other != button) other.SceneObject.SetActive(false);
    }

    private void Refuse(int at)
    {
        var button = _answerButtons[at];
        if (_matGrayscaleMaterial is not null) button.SharedMaterial = _matGrayscaleMaterial;
        if (button.GetComponent<SpriteMouseEvent>() is { } events) events.MouseEvent -= ButtonClicked;
        if (lifeHUD is not null && lifeHUD.decreaseLifes() <= 0)
        {
            canClick = false;
            ZelkEngine.Console.Log("GAME END BAD LOOSER!");
            die(0);
            return;
        }
        var home = _buttonPositions[at];
        Shake(button.Transform, 0.5f, 0.5f).OnComplete(() => button.Transform.LocalPosition = home);
        PlaySound(_sManager, _badFXSoundclip);
        ZelkEngine.Console.Log("BAD!");
    }

    private void ShapeDone()
    {
        _asked++;
        if (_asked < _toAsk)
        {
            _shape!.Transform.MoveY(-10f, 0.5f).SetEase(Ease.InOutBack).OnComplete(PutQuestion);
            return;
        }
        ZelkEngine.Console.Log("GAME DONE!");
        die(1);
    }
}
