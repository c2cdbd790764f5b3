namespace Engine.UI;

/// <summary>Kept for content; the game's font has one weight, so bold and italic draw as normal.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
