namespace Game.Data;

/// <summary>A request in flight that can be aborted; an aborted request completes as a failure.</summary>
public interface IRequestHandle
{
    void Abort();
}
