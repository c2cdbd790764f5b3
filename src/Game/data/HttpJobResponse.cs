namespace Game.Data;

/// <summary>A reply that arrived: its status and body.</summary>
public sealed class HttpJobResponse
{
    public int StatusCode;
    public string Message = "";
    public byte[] Data = Array.Empty<byte>();
    public string DataAsText = "";

    public bool IsSuccess => StatusCode is >= 200 and < 300;
}
