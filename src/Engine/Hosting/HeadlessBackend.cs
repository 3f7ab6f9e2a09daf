namespace ZelkEngine;

/// <summary>No window, no GPU, no audio device: the screen is a fixed size and input comes only from the queue.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private int _width = ReferenceView.Width, _height = ReferenceView.Height;

    public string Name => "headless";

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    public IRenderDevice Renderer { get; } = new NullRenderDevice();

    public (int Width, int Height) ScreenSize => (_width, _height);

    public void Open(HostOptions options)
    {
        if (options.Arguments.Contains("--window"))
        {
            _width = options.WindowWidth;
            _height = options.WindowHeight;
        }
    }

    public void PollInput(InputState input) { }

    public void ApplyScreenRequests()
    {
        if (Screen.PendingResolution is { } r)
        {
            (_width, _height) = (r.W, r.H);
            Screen.FullScreen = r.Full;
            Screen.PendingResolution = null;
        }
        if (Screen.PendingFullScreen is { } f)
        {
            Screen.FullScreen = f;
            Screen.PendingFullScreen = null;
        }
    }

    public byte[]? CaptureFramePng() => null;

    public void Dispose() { }
}
