namespace Game.Restoration;

/// <summary>What the home layer needs from the boot: the way back to the board.</summary>
public static class RestorationHooks
{
    public static Action OpenBoard = () => { };

    public static void Reset() => OpenBoard = () => { };
}
