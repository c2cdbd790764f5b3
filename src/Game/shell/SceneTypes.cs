namespace Game.Shell;

/// <summary>The scenes, as bit flags so a dialog can name several. Member names are the scene names.</summary>
[Flags]
public enum SceneTypes
{
    login = 2,
    main = 4,
    /// <summary>Reserved; no scene of that name is loaded.</summary>
    battle = 8,
    /// <summary>Matches every scene; cannot be loaded.</summary>
    ANY = 255,
}
