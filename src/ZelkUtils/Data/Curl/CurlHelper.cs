using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Data.Curl;

namespace ZelkUtils.Data.Curl
{
    public enum CurlState
    {
        NOT_STARTED = 0,
        WORKING = 1,
        COMPLETED = 2,
        NETWORK_ERROR = 3,
        LOCAL_ERROR = 4,
        CURL_ERROR = 5,
    }
}

namespace ZelkUtils.Data
{
    /// <summary>
    /// Downloads a large file with the curl tool found on the PATH, reporting progress from curl's meter.
    /// The tool is started with an argument list, never through a shell.
    /// </summary>
    public sealed partial class CurlHelper
    {
        public const string MonitorObjectName = "CURL_MONITOR";

        private CurlState _State = CurlState.NOT_STARTED;

        public CurlHelper()
        {
            CurlBin = Locate() ?? "";
        }

        /// <summary>Full path of curl on the PATH, or null.</summary>
        public static string? Locate() => FindOnPath(OperatingSystem.IsWindows() ? "curl.exe" : "curl");

        /// <summary>Full path of the curl executable; empty when none is on the PATH.</summary>
        public static string CurlBin { get; private set; } = "";

        public Process? CurlProcess { get; private set; }

        public string? CurrentLocalFile { get; private set; }

        public string? Url { get; private set; }

        public FileInfo? TargetFile { get; private set; }

        public event Action<CurlHelper, int>? Progress;

        public event Action<CurlHelper, string>? ETAChanged;

        public event Action<CurlHelper>? StateChanged;

        public CurlState State
        {
            get => _State;
            private set
            {
                _State = value;
                StateChanged?.Invoke(this);
            }
        }

        public bool IsBusy => State == CurlState.WORKING;

        public bool IsNormalState() => State < CurlState.NETWORK_ERROR;

        public void Download(string url, string localFile, bool debug)
        {
            Init(url, localFile);
            if (State != CurlState.LOCAL_ERROR && File.Exists(CurlBin)) Download(debug);
        }

        public void Init(string url, string? localFile)
        {
            if (!File.Exists(CurlBin))
            {
                ZelkEngine.Console.LogError("[UPDATE]Curl not found");
                return;
            }
            if (localFile is null)
            {
                State = CurlState.LOCAL_ERROR;
                return;
            }
            Url = url;
            TargetFile = new FileInfo(Path.GetFullPath(localFile));
            try
            {
                Directory.CreateDirectory(TargetFile.DirectoryName!);
                if (TargetFile.Exists) TargetFile.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                State = CurlState.LOCAL_ERROR;
                ZelkEngine.Console.LogError("[UPDATE]Local file " + TargetFile.FullName + " already exists and delete failed!");
            }
        }

        /// <summary>The arguments curl gets, one list entry each.</summary>
        public static IReadOnlyList<string> Arguments(string url, string targetPath) =>
            ["-C", "-", "-L", "--retry", "3", "--retry-delay", "0", "--fail", url, "-o", targetPath];

        public void Download(bool debug)
        {
            if (Url is null || TargetFile is null) throw new InvalidOperationException("Init must come before Download.");
            State = CurlState.WORKING;
            var info = new ProcessStartInfo(CurlBin)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in Arguments(Url, TargetFile.FullName)) info.ArgumentList.Add(a);
            if (debug) ZelkEngine.Console.Log("[UPDATE]Running curl with arguments: " + CurlBin + " " + string.Join(" ", info.ArgumentList));
            CurrentLocalFile = TargetFile.FullName;
            AppInfo.Quitting += KillOnQuit;
            try
            {
                var process = new Process { StartInfo = info, EnableRaisingEvents = true };
                process.ErrorDataReceived += (_, e) => ParseProgress(e.Data);
                process.Start();
                process.BeginErrorReadLine();
                process.BeginOutputReadLine();
                CurlProcess = process;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                ZelkEngine.Console.LogError("[UPDATE]Curl process failed to start");
                State = CurlState.LOCAL_ERROR;
                return;
            }
            StandaloneRoutineHelper.StartRoutine(Monitor(), MonitorObjectName, StandaloneRoutineHelper.DestroyMode.DELAYED, persistTroughSceneLoad: false);
        }

        private IEnumerator Monitor()
        {
            while (CurlProcess is { HasExited: false }) yield return null;
            if (CurlProcess is null) yield break;
            CurlProcess.WaitForExit();
            State = StateForExitCode(CurlProcess.ExitCode);
        }

        public static CurlState StateForExitCode(int exitCode) => exitCode switch
        {
            0 => CurlState.COMPLETED,
            6 => CurlState.NETWORK_ERROR,
            _ => CurlState.CURL_ERROR,
        };

        /// <summary>One line of curl's standard error; runs on the reader thread.</summary>
        public void ParseProgress(string? line)
        {
            try
            {
                var trimmed = line?.Trim();
                if (string.IsNullOrEmpty(trimmed) || !char.IsAsciiDigit(trimmed[0])) return;
                var fields = Whitespace().Split(trimmed);
                var percent = int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : -1;
                if (fields.Length > 10 && EtaPattern().IsMatch(fields[10].Trim())) ETAChanged?.Invoke(this, fields[10].Trim());
                if (percent > 0) Progress?.Invoke(this, percent);
            }
            catch (Exception e)
            {
                ZelkEngine.Console.LogError("[UPDATE]Error parsing curl progress: " + (line?.Trim() ?? "<null>"));
                ZelkEngine.Console.LogException(e);
            }
        }

        public void Cancel()
        {
            var process = CurlProcess;
            var path = CurrentLocalFile ?? "";
            if (process is { HasExited: false })
            {
                ZelkEngine.Console.Log("[UPDATE]Killing curl process");
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            if (process is { HasExited: true } && File.Exists(path))
            {
                ZelkEngine.Console.Log("[UPDATE]Cleaning up file after canceling download: " + path);
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ZelkEngine.Console.LogError("[UPDATE]Failed to clean up file after canceling download: " + path);
                }
            }
            else if (process is null || !process.HasExited)
            {
                ZelkEngine.Console.Log("[UPDATE]Curl process is null or has already exited, no need to clean up file: " + path);
            }
        }

        private void KillOnQuit()
        {
            AppInfo.Quitting -= KillOnQuit;
            if (CurlProcess is { HasExited: false } process) process.Kill(entireProcessTree: true);
        }

        private static string? FindOnPath(string name)
        {
            foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return Path.GetFullPath(candidate);
            }
            return null;
        }

        [GeneratedRegex(@"\s+")]
        private static partial Regex Whitespace();

        [GeneratedRegex(@"^\d{1,2}:\d{2}:\d{2}$")]
        private static partial Regex EtaPattern();
    }
}
