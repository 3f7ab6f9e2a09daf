using ZelkEngine;

namespace ZelkUtils.Common;

/// <summary>A marker component for the object that screenshots are taken from; it has no behaviour of its own.</summary>
public sealed class ScreenShotHelper : Component
{
}
