namespace ZelkUtils.Common.Logging;

/// <summary>Marks code that is to log through <see cref="ZELKLogger"/> rather than the engine console.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = true, AllowMultiple = false)]
public sealed class MustUseZELKLoggerAttribute : Attribute
{
}
