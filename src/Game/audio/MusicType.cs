namespace Game.Audio;

/// <summary>Music tracks. The game ships none yet; <c>AudioManager.PlayMusic</c> is ready for them.</summary>
public enum MusicType
{
}
