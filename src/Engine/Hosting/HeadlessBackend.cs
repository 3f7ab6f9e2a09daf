namespace ZelkEngine;

/// <summary>No window, no GPU, no audio device: the screen is a fixed size and input comes only from the queue.</summary>
/// <param name="audio">What sounds play through: the null device unless a test brings its own.</param>
public sealed class HeadlessBackend(IAudioDevice? audio = null) : IPlatformBackend
{
    private int _width = ReferenceView.Width, _height = ReferenceView.Height;

    public IAudioDevice Audio { get; } = audio ?? new NullAudioDevice();

    public string Name => "headless";

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    public IRenderDevice Renderer { get; } = new NullRenderDevice();

    public (int Width, int Height) ScreenSize => (_width, _height);

    public void Open(HostOptions options)
    {
        if (options.WindowWidth is { } width && options.WindowHeight is { } height)
        {
            _width = width;
            _height = height;
        }
    }

    public void PollInput(InputState input) { }

    public bool IsFullScreen { get; private set; }

    public void SetWindow(int width, int height, bool fullScreen)
    {
        (_width, _height) = (width, height);
        IsFullScreen = fullScreen;
    }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;

    public byte[]? CaptureFramePng() => null;

    public void Dispose() { }
}
