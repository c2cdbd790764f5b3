namespace Engine.Art;

/// <summary>One icon of an iconify set, with aliases already resolved to their parent's body.</summary>
public sealed record IconData(
    string Name,
    string Body,
    double Left,
    double Top,
    double Width,
    double Height,
    bool HFlip = false,
    bool VFlip = false,
    int Rotate = 0);
