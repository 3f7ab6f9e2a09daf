namespace Engine.Tests.Video;

/// <summary>The ffmpeg processes this test process started and that are still running.</summary>
public static class FfmpegProcesses
{
    public sealed record Running(int Pid, string[] Arguments)
    {
        /// <summary>The process that decodes the picture (the sound's has no video map).</summary>
        public bool IsPicture => Arguments.Contains("0:v:0");
    }

    public static List<Running> List()
    {
        int self = Environment.ProcessId;
        var running = new List<Running>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                if (name == "ffmpeg" && fields[0] != "Z" && int.Parse(fields[1]) == self)
                    running.Add(new Running(pid, File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0', StringSplitOptions.RemoveEmptyEntries)));
            }
            catch (IOException)
            {
                // The process ended while it was being read.
            }
        }
        return running;
    }

    /// <summary>Sends a signal (KILL, STOP, CONT) to the process.</summary>
    public static void Signal(int pid, string signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
