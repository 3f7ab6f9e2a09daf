using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Data.API.Responses;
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
    /// The tool is started with an argument list, never through a shell. The address comes from a server, so only
    /// https:// addresses are taken, curl reads it as an address whatever it holds, and the file is checked against
    /// the size (and hash) its record gives before anyone uses it.
    /// </summary>
    public sealed partial class CurlHelper
    {
        public const string MonitorObjectName = "CURL_MONITOR";

        /// <summary>What a download is written to until it is whole and checked; start-up removes leftovers.</summary>
        public const string PartSuffix = ".part";

        /// <summary>The largest download whose record gives no size.</summary>
        public const long MaxUnknownSizeBytes = 4L << 30;

        /// <summary>How long curl may try to reach the server.</summary>
        public const int ConnectTimeoutSeconds = 15;

        /// <summary>A download slower than this many bytes a second for <see cref="LowSpeedSeconds"/> is given up.</summary>
        public const int LowSpeedBytesPerSecond = 1024;

        internal static int LowSpeedSeconds { get; set; } = 30;

        private CurlState _State = CurlState.NOT_STARTED;

        public CurlHelper()
        {
            CurlBin = Locate() ?? "";
        }

        /// <summary>Full path of curl on the PATH, or null.</summary>
        public static string? Locate() => Programs.Find("curl");

        /// <summary>Full path of the curl executable; empty when none is on the PATH.</summary>
        public static string CurlBin { get; private set; } = "";

        public Process? CurlProcess { get; private set; }

        public string? CurrentLocalFile { get; private set; }

        public string? Url { get; private set; }

        public FileInfo? TargetFile { get; private set; }

        /// <summary>The size the finished file must have; 0 when it is not known.</summary>
        public long ExpectedSize { get; private set; }

        /// <summary>The SHA-256 (hexadecimal) the finished file must have; null when it is not known.</summary>
        public string? ExpectedSha256 { get; private set; }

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

        /// <summary>Downloads what a version record points to; the file must have the record's size, and its hash when it gives one.</summary>
        public void Download(ServerVersion record, string localFile, bool debug)
        {
            ArgumentNullException.ThrowIfNull(record);
            ExpectedSize = record.Size;
            ExpectedSha256 = record.SHA256;
            Download(record.URL ?? "", localFile, debug);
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
            if (!AcceptDownloadAddress(url))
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

        /// <summary>
        /// True for an absolute https:// address: nothing else is downloaded (no local files, no plain HTTP).
        /// Any other address is refused with a console error.
        /// </summary>
        public static bool AcceptDownloadAddress(string? url)
        {
            if (url is not null && url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
                return true;
            ZelkEngine.Console.LogError("[UPDATE]Refused to download from \"" + url + "\": only https:// addresses are downloaded");
            return false;
        }

        /// <summary>
        /// The arguments curl gets, one list entry each: the address last, after "--", so that it is never read as an
        /// option, and redirects held to https as well. The download is bounded: no bigger than
        /// <paramref name="maxBytes"/> (the record's size, else <see cref="MaxUnknownSizeBytes"/>), a time-out for
        /// connecting, and an end when the data stops coming.
        /// </summary>
        public static IReadOnlyList<string> Arguments(string url, string targetPath, long maxBytes = 0) =>
            ["-C", "-", "-L", "--proto", "=https", "--proto-redir", "=https", "--retry", "3", "--retry-delay", "0", "--fail",
             "--max-filesize", Limit(maxBytes).ToString(CultureInfo.InvariantCulture),
             "--connect-timeout", ConnectTimeoutSeconds.ToString(CultureInfo.InvariantCulture),
             "--speed-limit", LowSpeedBytesPerSecond.ToString(CultureInfo.InvariantCulture),
             "--speed-time", LowSpeedSeconds.ToString(CultureInfo.InvariantCulture),
             "-o", targetPath, "--", url];

        private static long Limit(long expectedSize) => expectedSize > 0 ? expectedSize : MaxUnknownSizeBytes;

        /// <summary>The file a download to <paramref name="target"/> is written to until it is whole.</summary>
        public static string PartPath(string target) => target + PartSuffix;

        /// <summary>
        /// Whether the file at <paramref name="path"/> has the size and SHA-256 expected (either is skipped when not
        /// known: a size of 0 or less, a null hash); otherwise <paramref name="problem"/> says how it differs.
        /// </summary>
        public static bool Verify(string path, long expectedSize, string? expectedSha256, out string? problem)
        {
            problem = null;
            var length = new FileInfo(path).Length;
            if (expectedSize > 0 && length != expectedSize)
            {
                problem = $"it has {length} bytes, the record says {expectedSize}";
                return false;
            }
            if (string.IsNullOrWhiteSpace(expectedSha256)) return true;
            using var stream = File.OpenRead(path);
            var actual = Convert.ToHexString(SHA256.HashData(stream));
            if (string.Equals(actual, expectedSha256.Trim(), StringComparison.OrdinalIgnoreCase)) return true;
            problem = $"its SHA-256 is {actual}, the record says {expectedSha256.Trim()}";
            return false;
        }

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
            foreach (var a in Arguments(Url, PartPath(TargetFile.FullName), ExpectedSize)) info.ArgumentList.Add(a);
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
            var part = PartPath(CurrentLocalFile!);
            var limit = Limit(ExpectedSize);
            bool tooBig = false;
            while (CurlProcess is { HasExited: false })
            {
                // curl stops at the limit only when the server states a length; a body without one is measured here.
                if (!tooBig && PartLength(part) > limit)
                {
                    tooBig = true;
                    ZelkEngine.Console.LogError("[UPDATE]The download from " + Url + " is larger than the " + limit + " bytes expected; it is stopped.");
                    Kill(CurlProcess);
                }
                yield return null;
            }
            if (CurlProcess is null) yield break;
            CurlProcess.WaitForExit();
            var state = tooBig ? CurlState.CURL_ERROR : StateForExitCode(CurlProcess.ExitCode);
            if (state == CurlState.COMPLETED && !KeepIfAsExpected(part, ExpectedSize, ExpectedSha256, CurrentLocalFile)) state = CurlState.CURL_ERROR;
            if (state == CurlState.COMPLETED && !Promote(part, CurrentLocalFile!)) state = CurlState.LOCAL_ERROR;
            if (state != CurlState.COMPLETED) DeleteQuietly(part);
            State = state;
        }

        private static long PartLength(string path)
        {
            try
            {
                return File.Exists(path) ? new FileInfo(path).Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return 0;
            }
        }

        /// <summary>Gives the whole, checked download its own name.</summary>
        private static bool Promote(string part, string target)
        {
            try
            {
                File.Move(part, target, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ZelkEngine.Console.LogError("[UPDATE]Could not name the download " + target + ": " + e.Message);
                return false;
            }
        }

        private static void DeleteQuietly(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Start-up removes what is left.
            }
        }

        private static void Kill(Process process)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It has just ended.
            }
        }

        /// <summary>
        /// True when the downloaded file is what its record describes (<see cref="Verify"/>); otherwise the refusal is
        /// logged and the file deleted, so that nothing runs it.
        /// </summary>
        /// <param name="download">The name the download is known by (the file itself when not given).</param>
        public static bool KeepIfAsExpected(string path, long expectedSize, string? expectedSha256, string? download = null)
        {
            string? problem;
            try
            {
                if (Verify(path, expectedSize, expectedSha256, out problem)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            ZelkEngine.Console.LogError("[UPDATE]The downloaded file " + (download ?? path) + " is refused: " + problem);
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ZelkEngine.Console.LogError("[UPDATE]Failed to delete the refused file " + path + ": " + e.Message);
            }
            return false;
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
            if (process is { HasExited: true }) DeleteQuietly(PartPath(path));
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

        [GeneratedRegex(@"\s+")]
        private static partial Regex Whitespace();

        [GeneratedRegex(@"^\d{1,2}:\d{2}:\d{2}$")]
        private static partial Regex EtaPattern();
    }
}
