/*
 * Looks for leaks across repeated scene loads by comparing texture count and resident memory after
 * the first load of a scene with those after its last. One host and window serve all the scenes in
 * turn, so each scene is compared with its own first load, not with a fresh process. The largest
 * relative growth is printed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkEngine;
using ZelkEngine.Raylib;

// usage: SceneBench [LOADS] [--window WxH]
// Loads each demo scene LOADS times in the window, drawing a few frames after each load, and prints the
// textures live on the device and the resident memory after its first and after its last load.
var rest = args.ToList();
var size = "1920x1080";
int w = rest.IndexOf("--window");
// The option and its value are removed so that the first remaining argument is the load count.
if (w >= 0 && w + 1 < rest.Count)
{
    size = rest[w + 1];
    rest.RemoveRange(w, 2);
}
int loads = rest.Count > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 100;
var data = Directory.CreateTempSubdirectory("zelk-scene-bench-").FullName;
var options = HostOptions.Parse(["--window", size, "--fps", "0", "--data-root", data], out var problem)
    ?? throw new ArgumentException(problem);
using var host = AppMain.CreateHost(options);
string[] scenes = [DemoInputScene.Name, DemoSoundScene.Name, DemoUiScene.Name, DemoPanelsScene.Name];
host.Start(scenes[0]);
var device = (RaylibRenderDevice)host.Backend.Renderer;

(int Textures, double MiB) Measure()
{
    // The second collection reclaims objects that the finalizers have just let go, so garbage
    // awaiting collection does not count as growth.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    using var self = Process.GetCurrentProcess();
    return (device.TextureCount, self.WorkingSet64 / (1024.0 * 1024.0));
}

var worst = 0.0;
foreach (var scene in scenes)
{
    (int Textures, double MiB) first = default;
    // Closing the window ends the loop early.
    for (int i = 0; i < loads && host.IsRunning; i++)
    {
        host.World.Scenes.Load(scene);
        for (int f = 0; f < 3; f++) host.RunFrame();
        if (i == 0) first = Measure();
    }
    var last = Measure();
    // Growth is relative to the first load: 20 textures becoming 21 gives 0.05, printed as +5.0%.
    // A scene without textures counts as 0 to avoid dividing by zero.
    double textureGrowth = first.Textures == 0 ? 0 : (last.Textures - first.Textures) / (double)first.Textures;
    double memoryGrowth = (last.MiB - first.MiB) / first.MiB;
    // Starting from 0, worst ignores figures that shrink.
    worst = Math.Max(worst, Math.Max(textureGrowth, memoryGrowth));
    System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{scene,-11} {loads} loads: textures {first.Textures} -> {last.Textures} ({textureGrowth:+0.0%;-0.0%}), resident {first.MiB:0.0} -> {last.MiB:0.0} MiB ({memoryGrowth:+0.0%;-0.0%})"));
}
// The host is shut down before the data folder it was given is deleted.
host.Shutdown();
Directory.Delete(data, recursive: true);
System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"largest growth {worst:0.0%} (goal at most 10%)"));
return 0;
