namespace Game.Data;

/// <summary>
/// Tells the player that the save cannot be written (a dialog, above the records). The boot hands it in
/// when the main scene starts (<see cref="Records.SaveProblemNotice"/>); a problem found before that waits
/// in <see cref="Records.SaveProblem"/> and the main scene tells it then.
/// </summary>
public interface ISaveProblemNotice
{
    void Tell(string message);
}

public sealed class NoSaveProblemNotice : ISaveProblemNotice
{
    public static readonly NoSaveProblemNotice Instance = new();
    public void Tell(string message) { }
}
