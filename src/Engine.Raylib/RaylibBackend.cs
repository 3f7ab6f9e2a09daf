using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ZelkEngine.Raylib;

/// <summary>The desktop window on raylib: a resizable, vsynced window (multisampled as the quality level asks), its input and its drawing.</summary>
public sealed unsafe class RaylibBackend : IPlatformBackend
{
    private readonly RaylibRenderDevice _device = new();
    private readonly StringBuilder _text = new();
    private bool _open;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _focused = true;
    private bool _cursorVisible = true;
    private CursorShape _cursorShape = CursorShape.Default;
    private (int W, int H) _size = (1280, 720);
    // A window sized by the product (not by --window) keeps its size and place for the next start.
    private bool _remembersGeometry;

    public string Name => "raylib";

    public bool IsHeadless => false;

    public IRenderDevice Renderer => _device;

    public IAudioDevice Audio { get; } = new RaylibAudioDevice();

    public bool CloseRequested => _open && RL.WindowShouldClose();

    public bool IsHidden => _open && (RL.IsWindowMinimized() || RL.IsWindowHidden());

    /// <summary>
    /// Measured in framebuffer pixels, which can outnumber window units on a scaled display. The
    /// floor of 1 keeps a zero size from reaching callers.
    /// </summary>
    public (int Width, int Height) ScreenSize => _open ? (Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight())) : _size;

    /// <exception cref="NoDisplayException">No display to open the window on.</exception>
    public void Open(HostOptions options)
    {
        if (_open) return;
        _remembersGeometry = options.WindowWidth is null || options.WindowHeight is null;
        if (!_remembersGeometry) _size = (options.WindowWidth!.Value, options.WindowHeight!.Value);
        var probe = CheckDisplay();
        try
        {
            RaylibLog.Install();
            // A window the product sizes opens hidden: the display's size is known only once it exists.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (_remembersGeometry ? ConfigFlags.HiddenWindow : 0));
            RL.InitWindow(_size.W, _size.H, AppInfo.ProductName);
        }
        finally
        {
            // Held until the window is up: a display server that resets when its last client leaves
            // (plain xvfb-run) would otherwise be gone between the check and the window.
            if (probe != IntPtr.Zero) _ = NativeMethods.XCloseDisplay(probe);
        }
        if (!RL.IsWindowReady()) throw NoDisplay("the window could not be opened");

        _open = true;
        _device.Ready = true;
        // Escape belongs to the product (it is the back key), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();
        if (_remembersGeometry) PlaceWindow();
        DisplayResolutions = MonitorResolutions();
        if (options.FullScreen) SetFullScreen(true);
    }

    /// <summary>
    /// Raylib crashes when it cannot reach the display, so on Linux the X display (which raylib's
    /// windowing uses, under Wayland too) is tried first. Returns the open connection for the caller to
    /// close once the window is up (none elsewhere).
    /// </summary>
    private static nint CheckDisplay()
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) throw NoDisplay("DISPLAY is not set");
        nint display;
        try
        {
            display = NativeMethods.XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            throw NoDisplay("the X11 client library libX11 is missing; ./run installs it");
        }
        if (display == IntPtr.Zero) throw NoDisplay($"the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" cannot be opened");
        return display;
    }

    private void PlaceWindow()
    {
        var monitor = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(monitor);
        var g = WindowPlacement.Initial((int)at.X, (int)at.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), WindowPlacement.Load());
        _size = (g.Width, g.Height);
        RL.SetWindowSize(g.Width, g.Height);
        RL.SetWindowPosition(g.X, g.Y);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>The product's picture on the window's title bar and in the task switcher.</summary>
    private static void SetIcon()
    {
        if (AppInfo.IconArt is not { } path || !File.Exists(path)) return;
        const int size = 128;
        byte[] pixels;
        try
        {
            using var art = new SvgRasterizer(File.ReadAllText(path), size, size);
            pixels = art.Rasterize(size, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.LogWarning($"The window's icon \"{path}\" could not be drawn: {e.Message}");
            return;
        }
        // The window system takes straight alpha.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, pixels[i + c] * 255 / a);
        }
        fixed (byte* data = pixels)
            RL.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private static NoDisplayException NoDisplay(string why) => new(
        $"The desktop version needs a display ({why}). Run it on a desktop session, under a virtual display " +
        "(xvfb-run -a ./run), or with --headless to run without one.");

    public void PollInput(InputState input)
    {
        if (!_open) return;
        var focused = RL.IsWindowFocused();
        if (!focused && _focused) input.ReleaseAll();
        // Without a compositor the window's picture is lost when it is covered, which comes with a change of focus.
        if (focused != _focused || RL.IsWindowResized()) _device.Invalidate();
        _focused = focused;

        var (w, h) = ScreenSize;
        float sx = w / (float)Math.Max(1, RL.GetScreenWidth()), sy = h / (float)Math.Max(1, RL.GetScreenHeight());
        var m = RL.GetMousePosition();
        // The engine's pointer has its origin at the bottom-left with y up.
        var pointer = new Vector2(m.X * sx, h - m.Y * sy);
        if (pointer != _lastPointer)
        {
            input.QueuePointerMove(pointer);
            _lastPointer = pointer;
        }
        for (int b = 0; b < 3; b++)
        {
            if (RL.IsMouseButtonPressed((MouseButton)b)) input.QueueButton(b, true);
            if (RL.IsMouseButtonReleased((MouseButton)b)) input.QueueButton(b, false);
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueScroll(wheel);

        foreach (var (key, code) in KeyMap.Keys)
        {
            if (RL.IsKeyPressed(key)) input.QueueKey(code, true);
            if (RL.IsKeyReleased(key)) input.QueueKey(code, false);
        }

        _text.Clear();
        int ch;
        while ((ch = RL.GetCharPressed()) != 0)
            if (Rune.IsValid(ch)) _text.Append(char.ConvertFromUtf32(ch));
        // Editing keys reach text input as control characters, repeats included.
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) _text.Append('\b');
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) _text.Append('\n');
        if (_text.Length > 0) input.QueueText(_text.ToString());
        if (RL.IsKeyPressed(KeyboardKey.F11)) SetFullScreen(!IsFullScreen);

        ApplyCursor();
    }

    public IReadOnlyList<Resolution>? DisplayResolutions { get; private set; }

    public bool IsFullScreen => _open && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetWindow(int width, int height, bool fullScreen)
    {
        if (!_open) return;
        // Full screen is left before resizing, since leaving it restores the earlier window size
        // and would undo the new one.
        SetFullScreen(fullScreen);
        if (!fullScreen) RL.SetWindowSize(width, height);
    }

    /// <summary>Full screen is a borderless window over the whole monitor (no mode switch).</summary>
    public void SetFullScreen(bool fullScreen)
    {
        // Raylib offers only a toggle, so asking for the current state must do nothing, or it
        // would flip the window back.
        if (_open && IsFullScreen != fullScreen) RL.ToggleBorderlessWindowed();
    }

    private void ApplyCursor()
    {
        if (Cursor.Visible != _cursorVisible)
        {
            _cursorVisible = Cursor.Visible;
            if (_cursorVisible) RL.ShowCursor();
            else RL.HideCursor();
        }
        if (Cursor.Shape != _cursorShape)
        {
            _cursorShape = Cursor.Shape;
            RL.SetMouseCursor(_cursorShape switch
            {
                CursorShape.Pointer => MouseCursor.PointingHand,
                CursorShape.Text => MouseCursor.IBeam,
                CursorShape.Move => MouseCursor.ResizeAll,
                _ => MouseCursor.Default,
            });
        }
    }

    private static IReadOnlyList<Resolution> MonitorResolutions()
    {
        var monitor = RL.GetCurrentMonitor();
        int w = RL.GetMonitorWidth(monitor), h = RL.GetMonitorHeight(monitor), hz = RL.GetMonitorRefreshRate(monitor);
        // When the monitor's size is unknown, the engine's list is offered unfiltered.
        if (w <= 0 || h <= 0) return Screen.Resolutions;
        if (hz <= 0) hz = 60;
        var list = Screen.Resolutions.Where(r => r.Width <= w && r.Height <= h).Select(r => r with { RefreshRate = hz }).ToList();
        // The monitor's own size is always offered: a 1920x1200 monitor adds it when the list
        // lacks it.
        if (!list.Any(r => r.Width == w && r.Height == h)) list.Add(new Resolution(w, h, hz));
        // Ordered by pixel count, so 1280x720 (921,600) comes before 1920x1080 (2,073,600).
        return list.OrderBy(r => r.Width * r.Height).ToArray();
    }

    public byte[]? CaptureFramePng() => _device.CaptureFramePng();

    public void Dispose()
    {
        if (!_open) return;
        if (_remembersGeometry && !IsFullScreen && !RL.IsWindowMinimized())
        {
            var at = RL.GetWindowPosition();
            WindowPlacement.Save(new WindowGeometry((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight()));
        }
        _open = false;
        _device.Release();
        RL.CloseWindow();
    }
}

/// <summary>The window cannot be opened for want of a display: a problem of the machine, which the message explains.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);
