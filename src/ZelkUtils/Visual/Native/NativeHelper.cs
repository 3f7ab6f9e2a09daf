using System.Diagnostics;
using ZelkEngine;
using ZelkUtils.Visual.Native.Helpers;

namespace ZelkUtils.Visual.Native
{
    /// <summary>A native progress window.</summary>
    public interface INativeProgressBar
    {
        event Action OnCancel;

        bool IsShowing { get; }

        void Show(string title, int total);

        void UpdateProgress(int value);

        void SetText(string text, int lineIndex);

        void Close();
    }

    /// <summary>The Windows message box; this edition's dialogs go through <see cref="NativeHelper"/>.</summary>
    public sealed class WindowsNativeMessageBox;

    /// <summary>The Windows task dialog; this edition's dialogs go through <see cref="NativeHelper"/>.</summary>
    public sealed class WindowsNativeTaskDialog;
}

namespace ZelkUtils.Visual.Native.Helpers
{
    public abstract class AbstractNativeHelper
    {
        /// <returns>True for yes.</returns>
        public abstract bool ShowYesNoMessageBoxWithCheckbox(string ID, int expireAfter, string title, string instruction, string content, string checkboxText, ref bool checkboxChecked);

        public abstract bool ShowYesNoDialog(string message, string title);

        public abstract void ShowInfoDialog(string message, string title);

        public abstract void ShowErrorDialog(string message, string title);

        public abstract INativeProgressBar ShowProgressBar(string title, int total);
    }

    /// <summary>Dialogs through the desktop's own tool (zenity, then kdialog); without one, or headless, console lines.</summary>
    public sealed class NativeHelper : AbstractNativeHelper
    {
        private static NativeHelper? _Instance;
        private static readonly bool s_registered = ProcessState.Register(typeof(NativeHelper), ResetForTests);

        private NativeHelper()
        {
            if (AppInfo.IsMobile) throw new NotSupportedException("NativeHelper is only supported on Windows and MacOS.");
            Helper = new DesktopDialogs(AppInfo.IsHeadless ? null : DesktopDialogs.FindTool());
        }

        public static NativeHelper Instance => _Instance ??= new NativeHelper();

        public AbstractNativeHelper Helper { get; }

        public override bool ShowYesNoMessageBoxWithCheckbox(string ID, int expireAfter, string title, string instruction, string content, string checkboxText, ref bool checkboxChecked) =>
            Helper.ShowYesNoMessageBoxWithCheckbox(ID, expireAfter, title, instruction, content, checkboxText, ref checkboxChecked);

        public override bool ShowYesNoDialog(string message, string title) => Helper.ShowYesNoDialog(message, title);

        public override void ShowInfoDialog(string message, string title) => Helper.ShowInfoDialog(message, title);

        public override void ShowErrorDialog(string message, string title) => Helper.ShowErrorDialog(message, title);

        public override INativeProgressBar ShowProgressBar(string title, int total) => Helper.ShowProgressBar(title, total);

        /// <summary>
        /// Downloads through curl and blocks until it ends: for worker threads, while the main thread shows
        /// progress. True when the whole file arrived and has the expected size and SHA-256 (each checked when
        /// given); a file that has not is deleted. Only https:// addresses are downloaded.
        /// </summary>
        public bool Download(string url, string fileName, long expectedSize = 0, string? expectedSha256 = null)
        {
            ArgumentException.ThrowIfNullOrEmpty(url);
            ArgumentException.ThrowIfNullOrEmpty(fileName);
            if (!ZelkUtils.Data.CurlHelper.AcceptDownloadAddress(url) || ZelkUtils.Data.CurlHelper.Locate() is not { } curl) return false;
            var target = Path.GetFullPath(fileName);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var info = new ProcessStartInfo(curl) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in ZelkUtils.Data.CurlHelper.Arguments(url, target, expectedSize)) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process is null) return false;
            var drained = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            drained.Wait();
            return process.ExitCode == 0 && File.Exists(target) && ZelkUtils.Data.CurlHelper.KeepIfAsExpected(target, expectedSize, expectedSha256);
        }

        public INativeProgressBar GetProgressBarInstance() => new DesktopDialogs.ProgressBar(((DesktopDialogs)Helper).Tool);

        /// <summary>
        /// Shows a message on the desktop and returns at once, without waiting for it to be closed: for a process
        /// about to end. Goes through the desktop's own tool where there is one, and does nothing without one.
        /// </summary>
        public static void Notify(string message, string title) => DesktopDialogs.Notify(message, title);

        internal static void ResetForTests() => _Instance = null;
    }

    /// <summary>The Linux dialogs: the tool gets an argument list, never a shell line.</summary>
    internal sealed class DesktopDialogs(string? tool) : AbstractNativeHelper
    {
        public string? Tool { get; } = tool;

        public static string? FindTool() => HasLinuxDesktop ? Programs.Find("zenity") ?? Programs.Find("kdialog") : null;

        private static bool HasLinuxDesktop => OperatingSystem.IsLinux()
            && (Environment.GetEnvironmentVariable("DISPLAY") is not null || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is not null);

        public static void Notify(string message, string title)
        {
            if (NoticeCommand(message, title) is not { } info) return;
            try
            {
                using var process = Process.Start(info);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                // The message is a courtesy: the caller has already said the same on its console.
            }
        }

        /// <summary>The desktop tool that shows a message, with the texts as arguments (never through a shell); null without one.</summary>
        internal static ProcessStartInfo? NoticeCommand(string message, string title)
        {
            if (OperatingSystem.IsMacOS())
                return Command("osascript", "-e", "on run argv", "-e", "display dialog (item 1 of argv) with title (item 2 of argv) buttons {\"OK\"} default button 1",
                    "-e", "end run", message, title);
            if (OperatingSystem.IsWindows())
            {
                if (Command("msg", "*", title + ": " + message) is { } msg) return msg;
                // The texts travel in the environment, so nothing in them is read as script.
                var shell = Command("powershell", "-NoProfile", "-NonInteractive", "-Command",
                    "Add-Type -AssemblyName PresentationFramework; [void][System.Windows.MessageBox]::Show($env:ZELK_NOTICE_TEXT, $env:ZELK_NOTICE_TITLE)");
                if (shell is null) return null;
                shell.Environment["ZELK_NOTICE_TEXT"] = message;
                shell.Environment["ZELK_NOTICE_TITLE"] = title;
                return shell;
            }
            if (!HasLinuxDesktop) return null;
            return Command("zenity", "--info", "--title", title, "--text", message)
                ?? Command("kdialog", "--title", title, "--msgbox", message)
                ?? Command("notify-send", title, message);
        }

        // The tool's streams are not the product's, so a dialog left open holds none of the caller's pipes.
        private static ProcessStartInfo? Command(string tool, params string[] arguments)
        {
            if (Programs.Find(tool) is not { } path) return null;
            var info = new ProcessStartInfo(path) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            return info;
        }

        private bool IsZenity => Tool is not null && Path.GetFileName(Tool) == "zenity";

        public const string IgnoreKeyPrefix = "NATIVE_DIALOG_IGNORE_";

        /// <summary>
        /// A "no" may come with the check box ("ask me again later"): the box with this ID then stays silent,
        /// answering no with the box checked, for <paramref name="expireAfter"/> days.
        /// </summary>
        public override bool ShowYesNoMessageBoxWithCheckbox(string ID, int expireAfter, string title, string instruction, string content, string checkboxText, ref bool checkboxChecked)
        {
            var key = IgnoreKeyPrefix + ID;
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            if (long.TryParse(KeyValueStore.GetString(key), out var until) && now < until)
            {
                checkboxChecked = true;
                return false;
            }
            var answer = ShowYesNoDialog(instruction + "\n\n" + content, title);
            if (Tool is not null && !answer) checkboxChecked = ShowYesNoDialog(checkboxText, title);
            if (!answer && checkboxChecked && expireAfter > 0)
            {
                KeyValueStore.SetString(key, (now + expireAfter * 86_400L).ToString(System.Globalization.CultureInfo.InvariantCulture));
                KeyValueStore.TrySave();
            }
            return answer;
        }

        public override bool ShowYesNoDialog(string message, string title)
        {
            if (Tool is null)
            {
                ZelkEngine.Console.LogWarning(title + ": " + message + " (no dialog available, answering no)");
                return false;
            }
            return Run(IsZenity ? ["--question", "--title", title, "--text", message] : ["--title", title, "--yesno", message]) == 0;
        }

        public override void ShowInfoDialog(string message, string title)
        {
            if (Tool is null) ZelkEngine.Console.Log(title + ": " + message);
            else Run(IsZenity ? ["--info", "--title", title, "--text", message] : ["--title", title, "--msgbox", message]);
        }

        public override void ShowErrorDialog(string message, string title)
        {
            if (Tool is null) ZelkEngine.Console.LogError(title + ": " + message);
            else Run(IsZenity ? ["--error", "--title", title, "--text", message] : ["--title", title, "--error", message]);
        }

        public override INativeProgressBar ShowProgressBar(string title, int total)
        {
            var bar = new ProgressBar(Tool);
            bar.Show(title, total);
            return bar;
        }

        private int Run(IReadOnlyList<string> arguments)
        {
            var info = new ProcessStartInfo(Tool!) { UseShellExecute = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process is null) return -1;
            process.WaitForExit();
            return process.ExitCode;
        }

        /// <summary>zenity's progress window fed through its standard input; console lines without it.</summary>
        internal sealed class ProgressBar(string? tool) : INativeProgressBar
        {
            private Process? _process;
            private int _total = 100;

            public event Action? OnCancel;

            public bool IsShowing { get; private set; }

            public void Show(string title, int total)
            {
                _total = Math.Max(1, total);
                IsShowing = true;
                if (tool is null || Path.GetFileName(tool) != "zenity")
                {
                    ZelkEngine.Console.Log(title);
                    return;
                }
                var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = true };
                foreach (var a in new[] { "--progress", "--title", title, "--auto-close" }) info.ArgumentList.Add(a);
                _process = Process.Start(info);
                if (_process is null) return;
                _process.EnableRaisingEvents = true;
                _process.Exited += (_, _) =>
                {
                    if (IsShowing) OnCancel?.Invoke();
                    IsShowing = false;
                };
            }

            public void UpdateProgress(int value)
            {
                var percent = Math.Clamp(value * 100 / _total, 0, 100);
                if (_process is { HasExited: false }) _process.StandardInput.WriteLine(percent);
                else ZelkEngine.Console.Log("Progress: " + percent + "%");
            }

            public void SetText(string text, int lineIndex)
            {
                if (_process is { HasExited: false }) _process.StandardInput.WriteLine("# " + text.ReplaceLineEndings(" "));
                else ZelkEngine.Console.Log(text);
            }

            public void Close()
            {
                IsShowing = false;
                if (_process is { HasExited: false }) _process.Kill();
                _process?.Dispose();
                _process = null;
            }
        }
    }
}
