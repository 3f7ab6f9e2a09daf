namespace ZelkEngine;

/// <summary>Scenes registered as builders by name, loaded at once or asynchronously.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<object> _pending = new();
    private int _handles;

    internal SceneLoader(World world) => _world = world;

    /// <summary>Raised after a scene has been built and its objects awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed by the load of another.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => _world.ActiveScene;

    public string ActiveSceneName => _world.ActiveScene.Name;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Replaces the active scene. Outside a frame the load happens now; during a frame at its end,
    /// so the caller's frame finishes on the old scene. False for an unknown name.
    /// </summary>
    public bool Load(string name)
    {
        if (!CheckKnown(name)) return false;
        if (_world.Phase == FramePhase.Idle) DoLoad(name);
        else _pending.Add(name);
        return true;
    }

    /// <summary>Starts an asynchronous load; the scene is replaced a frame later and the operation is then done.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!CheckKnown(name))
        {
            op.Failed = true;
            op.Finish();
            return op;
        }
        _pending.Add(op);
        return op;
    }

    private bool CheckKnown(string? name)
    {
        if (name is not null && _builders.ContainsKey(name)) return true;
        Console.LogError($"Scene '{name}' couldn't be loaded because it is not registered. Registered scenes: {string.Join(", ", _builders.Keys)}");
        return false;
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var item in batch)
        {
            switch (item)
            {
                case string name:
                    DoLoad(name);
                    break;
                case SceneLoadOperation op when op.Progress < 0.5f:
                    // Spread the load over frames: report progress now, build on the next frame.
                    op.SetProgress(0.5f);
                    _pending.Add(op);
                    break;
                case SceneLoadOperation op:
                    op.SetProgress(0.9f);
                    op.Scene = DoLoad(op.SceneName);
                    op.Finish();
                    break;
            }
        }
    }

    private Scene DoLoad(string name)
    {
        var old = _world.ActiveScene;
        _world.UnloadScene(old);
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(name, ++_handles);
        _world.ActiveScene = scene;
        _world.BuildingScene = scene;
        _world.BeginConstruction();
        try
        {
            _builders[name](scene);
        }
        catch (Exception e)
        {
            Console.LogException(e);
        }
        finally
        {
            _world.BuildingScene = null;
            _world.EndConstruction();
        }
        scene.IsLoaded = true;
        scene.LoadedFrame = Time.FrameCount;
        _world.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
