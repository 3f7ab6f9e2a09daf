using System.Numerics;

namespace ZelkUtils.Visual;

/// <summary>Keeps a speed (a distance covered in a time) and answers how long another distance takes at it.</summary>
public sealed class TimeCalculator
{
    public const string ZeroError = "Distance and/or time cannot be 0";

    private readonly float _distance;
    private readonly float _time;

    public TimeCalculator(float distance, float time)
    {
        if (distance == 0f || time == 0f) throw new ArgumentException(ZeroError);
        _distance = distance;
        _time = time;
    }

    /// <summary>The distance between the two reference points covered in <paramref name="time"/>.</summary>
    public TimeCalculator(Vector3 point1, Vector3 point2, float time) : this(Vector3.Distance(point1, point2), time)
    {
    }

    public float Distance => _distance;

    public float Time => _time;

    public float calcTime(float newDistance) => _time * newDistance / _distance;

    public float calcTime(Vector3 point1, Vector3 point2) => calcTime(Vector3.Distance(point1, point2));
}
