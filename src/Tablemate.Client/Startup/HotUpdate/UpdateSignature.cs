using Tablemate.Formats.Updates;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>The update's signatures, checked only when a signing key is set in the settings.</summary>
public static class UpdateSignature
{
    public static bool Required => ClientServices.Current.Settings.HotUpdateSigningKey.Length > 0;

    /// <summary>Starts the GET of the signature of the file at <paramref name="url"/>; none when signatures are not required.</summary>
    public static WebRequest? Fetch(string url) => Required ? UpdateRequest.Send(WebRequest.Get(UpdateSignatures.UrlOf(url))) : null;

    /// <summary>Null when the finished signature request <paramref name="signature"/> signs <paramref name="data"/>, else why not.</summary>
    public static string? Problem(WebRequest signature, ReadOnlySpan<byte> data) =>
        UpdateRequest.Failed(signature) ? "signature not available: " + signature.Error
        : Check(data, signature.Data) is { } why ? "signature refused: " + why
        : null;

    /// <summary>Null when <paramref name="signature"/> signs <paramref name="data"/> with the configured key, else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> data, byte[]? signature) =>
        UpdateSignatures.Check(data, signature, ClientServices.Current.Settings.HotUpdateSigningKey, nameof(ClientSettings.HotUpdateSigningKey));
}
