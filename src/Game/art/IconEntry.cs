using Engine.Core;

namespace Game.Art;

/// <summary>One texture manifest entry: the icon's name in the icon set, and an optional tint.</summary>
public sealed record IconEntry(string Icon, Color? Tint);
