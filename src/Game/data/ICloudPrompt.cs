namespace Game.Data;

/// <summary>
/// What the cloud save needs from the interface: the question of which progress to keep, and a line for the
/// player when something happened outside the sign-in dialog. Game.UI implements it and the boot hands it in
/// (<see cref="CloudSave.Prompt"/>).
/// </summary>
public interface ICloudPrompt
{
    /// <summary>A dialog can show now (the game's main screen is up).</summary>
    bool CanShow { get; }

    /// <summary>Asks; the answer goes to <see cref="CloudSave.Keep"/> or <see cref="CloudSave.CancelChoice"/>.</summary>
    void AskWhichToKeep(CloudProgress thisComputer, CloudProgress cloud);

    void Tell(string message);
}

public sealed class NoCloudPrompt : ICloudPrompt
{
    public static readonly NoCloudPrompt Instance = new();
    public bool CanShow => false;
    public void AskWhichToKeep(CloudProgress thisComputer, CloudProgress cloud) { }
    public void Tell(string message) { }
}
