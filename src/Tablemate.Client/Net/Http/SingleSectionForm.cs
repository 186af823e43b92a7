using System.Text;

namespace Tablemate.Client.Net.Http;

/// <summary>A multipart form body with one unnamed data section, as the game servers read argument posts.</summary>
static class SingleSectionForm
{
    public static (byte[] Body, string ContentType) Encode(string data)
    {
        var boundary = "----tablemate" + Guid.NewGuid().ToString("N");
        var body = $"--{boundary}\r\nContent-Disposition: form-data\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n{data}\r\n--{boundary}--\r\n";
        return (Encoding.UTF8.GetBytes(body), "multipart/form-data; boundary=" + boundary);
    }
}
