namespace ZelkEngine;

/// <summary>What a host needs from the platform: a window (or none), device input and presentation.</summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    bool IsHeadless { get; }

    /// <summary>Opens the window (nothing on the headless backend).</summary>
    void Open(HostOptions options);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised or hidden (always false without a window).</summary>
    bool IsHidden => false;

    /// <summary>Drawable size in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Queues the devices' input events of this frame into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>Gives the window this size and mode (a resolution the application asked for).</summary>
    void SetWindow(int width, int height, bool fullScreen);

    void SetFullScreen(bool fullScreen);

    /// <summary>Whether the window fills the screen now; the user may change it (F11).</summary>
    bool IsFullScreen { get; }

    /// <summary>The resolutions the display offers, largest last, once open; null when the backend cannot tell.</summary>
    IReadOnlyList<Resolution>? DisplayResolutions => null;

    /// <summary>What the render system draws with; the host reads it once. Backends that draw nothing may leave it out.</summary>
    IRenderDevice Renderer => new NullRenderDevice();

    /// <summary>What sounds play through; the host reads it once. Backends without sound leave it out.</summary>
    IAudioDevice Audio => new NullAudioDevice();

    /// <summary>
    /// A PNG of the last drawn frame, or null when this backend cannot draw. A backend may keep frames
    /// only once a capture has been asked for, answering null to the first call.
    /// </summary>
    byte[]? CaptureFramePng();
}
