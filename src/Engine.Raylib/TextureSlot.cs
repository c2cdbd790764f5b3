namespace Engine.RaylibBackend;

/// <summary>What the backend keeps on a <see cref="Engine.Assets.Texture2D"/>: where its pixels are in their journey to the GPU.</summary>
internal sealed class TextureSlot
{
    public enum State { Loading, Ready, Failed }

    public State Status = State.Loading;
    public Raylib_cs.Texture2D Gpu;

    /// <summary>The shared page the picture was put in, or null for a texture of its own.</summary>
    public AtlasPage? Page;

    /// <summary>Where the picture lies in <see cref="Gpu"/>, as texture coordinates (top-left origin).</summary>
    public float U0, V0, U1 = 1, V1 = 1;

    /// <summary>The backend instance that made it; a slot from an older window is stale.</summary>
    public readonly RaylibTextures Owner;

    public TextureSlot(RaylibTextures owner) => Owner = owner;
}
