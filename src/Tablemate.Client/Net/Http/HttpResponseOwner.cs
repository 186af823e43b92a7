namespace Tablemate.Client.Net.Http;

/// <summary>One finished request waiting for delivery: text (or error text) in <see cref="Result"/>, or bytes in <see cref="Data"/>.</summary>
public sealed class HttpResponseOwner(string cmdId, string result, byte[]? data = null)
{
    public string CmdId { get; } = cmdId;
    public string Result { get; } = result;
    public byte[]? Data { get; } = data;
}

/// <summary>A delivered response: text for text responses, a byte array for byte responses.</summary>
public delegate void HttpEventHandler(string id, object json);

public delegate void HttpErrorDelegate(string id, string err);
