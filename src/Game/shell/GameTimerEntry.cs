using System.Text.Json.Serialization;

namespace Game.Shell;

/// <summary>
/// The position of a pass over one of <see cref="GameTimer"/>'s lists while callbacks change that list.
/// Entries below <see cref="Cursor"/> are still to visit; the first <see cref="Floor"/> positions were
/// added during the pass and wait for the next frame.
/// </summary>
internal struct GameTimerEntry
{
    [JsonPropertyName("active")] public bool Active;
    [JsonPropertyName("cursor")] public int Cursor;
    [JsonPropertyName("floor")] public int Floor;
    /// <summary>The entry at the cursor was removed while it ran.</summary>
    [JsonPropertyName("gone")] public bool Gone;

    public void Begin(int count)
    {
        Active = true;
        Cursor = count - 1;
        Floor = 0;
        Gone = false;
    }

    [JsonPropertyName("more")] public bool More => Active && Cursor >= Floor && Cursor >= 0;

    public void Next()
    {
        Cursor--;
        Gone = false;
    }

    public void End() => Active = false;

    public void InsertedAtFront()
    {
        if (!Active)
            return;
        Cursor++;
        Floor++;
    }

    public void RemovedAt(int at)
    {
        if (!Active)
            return;
        if (at < Cursor)
        {
            Cursor--;
            if (at < Floor)
                Floor--;
        }
        else if (at == Cursor && !Gone)
        {
            Gone = true;
        }
    }
}
