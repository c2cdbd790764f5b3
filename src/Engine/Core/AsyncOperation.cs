namespace Engine.Core;

/// <summary>Handle of an asynchronous scene load. Yield it from a coroutine to wait for it.</summary>
public sealed class AsyncOperation
{
    internal string SceneName = "";
    internal int FramesLeft = 1;

    public bool isDone { get; internal set; }

    /// <summary>0.9 while loaded but held back by <see cref="allowSceneActivation"/>, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>When false, the loaded scene waits at progress 0.9 until this turns true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}
