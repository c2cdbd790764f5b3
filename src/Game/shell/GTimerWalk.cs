namespace Game.Shell;

/// <summary>
/// The position of a pass over one of <see cref="GTimer"/>'s lists while callbacks change that list.
/// Entries below <see cref="cursor"/> are still to visit; the first <see cref="floor"/> positions were
/// added during the pass and wait for the next frame.
/// </summary>
internal struct GTimerWalk
{
    public bool active;
    public int cursor;
    public int floor;
    /// <summary>The entry at the cursor was removed while it ran.</summary>
    public bool gone;

    public void begin(int count)
    {
        active = true;
        cursor = count - 1;
        floor = 0;
        gone = false;
    }

    public bool more => active && cursor >= floor && cursor >= 0;

    public void next()
    {
        cursor--;
        gone = false;
    }

    public void end() => active = false;

    public void insertedAtFront()
    {
        if (!active)
            return;
        cursor++;
        floor++;
    }

    public void removedAt(int at)
    {
        if (!active)
            return;
        if (at < cursor)
        {
            cursor--;
            if (at < floor)
                floor--;
        }
        else if (at == cursor && !gone)
        {
            gone = true;
        }
    }

    public void cleared()
    {
        if (!active)
            return;
        cursor = -1;
        floor = 0;
        gone = true;
    }
}
