namespace Game.Shell;

/// <summary>One-time initialisation that runs right after a singleton is constructed.</summary>
public interface ISetup
{
    void Setup();
}
