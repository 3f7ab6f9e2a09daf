namespace ZelkEngine;

/// <summary>Something a routine can wait for.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>An engine operation that completes over several frames.</summary>
public class AsyncOperation : IAsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 at the start, 1 when done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Raised once when the operation is done; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>True when the scene name is unknown; the operation is then done at once.</summary>
    public bool Failed { get; internal set; }

    /// <summary>The scene that was loaded, once done.</summary>
    public Scene? Scene { get; internal set; }

    internal void SetProgress(float p) => Progress = p;

    internal void Finish() => Complete();
}
