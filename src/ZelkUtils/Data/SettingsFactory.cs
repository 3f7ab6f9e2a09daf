using ZelkEngine;

namespace ZelkUtils.Data;

/// <summary>Where the settings are registered once, so that readers do not depend on the class that keeps them.</summary>
public static class SettingsFactory
{
    private static ISettings? _currentSettings;
    private static readonly bool s_registered = ProcessState.Register(typeof(SettingsFactory), ResetForTests);

    /// <summary>The registered settings, or null before registration.</summary>
    public static ISettings? Settings => _currentSettings;

    /// <summary>Registers the settings; a second registration is an error, and there is no way to clear it.</summary>
    public static void SetSettingsReference(ISettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_currentSettings is not null) throw new InvalidOperationException("Settings reference already set!");
        _currentSettings = settings;
    }

    internal static void ResetForTests() => _currentSettings = null;
}
