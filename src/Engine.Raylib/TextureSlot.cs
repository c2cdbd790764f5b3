namespace Engine.RaylibBackend;

/// <summary>What the backend keeps on a <see cref="Engine.Texture2D"/>: where its pixels are in their journey to the GPU.</summary>
internal sealed class TextureSlot
{
    public enum State { Loading, Ready, Failed }

    public State Status = State.Loading;
    public Raylib_cs.Texture2D Gpu;

    /// <summary>The backend instance that made it; a slot from an older window is stale.</summary>
    public readonly RaylibTextures Owner;

    public TextureSlot(RaylibTextures owner) => Owner = owner;
}
