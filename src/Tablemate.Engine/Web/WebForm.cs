/*
 * Gathers form parts through chainable add calls and builds the multipart content only when
 * WebRequest.Send runs, so parts added between Post and Send still go out.
 */
namespace Tablemate.Engine.Web;

/// <summary>The fields and files of a multipart form post, in the order they were added.</summary>
public sealed class WebForm
{
    /// <summary>
    /// A field sets only Text; a file leaves Text null and fills the other three, which is how
    /// ToContent tells them apart.
    /// </summary>
    internal readonly List<(string Name, string? Text, byte[]? Data, string? FileName, string? MimeType)> Parts = [];

    public WebForm AddField(string name, string value)
    {
        Parts.Add((name, value, null, null, null));
        return this;
    }

    public WebForm AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        Parts.Add((name, null, data, fileName ?? "file.dat", mimeType ?? "application/octet-stream"));
        return this;
    }

    internal HttpContent ToContent()
    {
        var content = new MultipartFormDataContent();
        foreach (var (name, text, data, fileName, mimeType) in Parts)
        {
            if (text != null)
            {
                content.Add(new StringContent(text), name);
                continue;
            }
            // Wraps the caller's array without copying, so its bytes must stay unchanged until the
            // request is written.
            var file = new ByteArrayContent(data!);
            file.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(mimeType!);
            content.Add(file, name, fileName!);
        }
        return content;
    }
}
