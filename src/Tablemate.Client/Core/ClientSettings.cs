using Tablemate.Formats.Updates;
using System.Text.Json;

namespace Tablemate.Client.Core;

/// <summary>
/// Build settings. Layers, later ones win: built-in defaults, "settings.json" in the package folder,
/// "settings.json" in the data folder, then the command line ("--debug", "--set Key=Value").
/// A settings file is one flat JSON object; values are texts, booleans or numbers, e.g.
/// {"DebugMode": true, "HotUpdateURLHost": "127.0.0.1:6690"}. Key names are matched without regard to case.
/// A missing or malformed file, an unknown key or a bad value is logged as an error naming its source,
/// and the value from the earlier layer stays.
/// </summary>
public sealed class ClientSettings
{
    public const string FileName = UpdateTreeNames.SettingsFile;

    enum Kind { Text, Bool, AesKey, Coordinates, Count, Seconds, Provider }

    /// <param name="Secret">Kept out of crash files and other copies of the settings.</param>
    sealed record Key(string Name, Kind Kind, string Default, bool Secret = false);

    static readonly Key[] Keys =
    [
        new("DebugMode", Kind.Bool, "false"),
        new("HotUpdateURLProtocol", Kind.Text, "http"),
        new("HotUpdateURLHost", Kind.Text, "127.0.0.1:6690"),
        new("HotUpdateURLPath", Kind.Text, "version/upgrade/client_update_config"),
        new("CDNHotUpdateURL", Kind.Text, "http://127.0.0.1:6690/game_config/ph_hot_update_url"),
        new("HotUpdateSigningKey", Kind.Text, ""),
        new("UpdateInfoTimeoutSeconds", Kind.Count, "10"),
        new("DownloadIdleTimeoutSeconds", Kind.Count, "30"),
        new("DownloadConcurrency", Kind.Count, "4"),
        new("WebUrl", Kind.Text, "http://127.0.0.1:6688/"),
        new("TcpEncryptKey", Kind.AesKey, "", Secret: true),
        new("AnalyticsChannel", Kind.Text, "Poker_ID"),
        new("AnalyticsAppId", Kind.Text, "00000000000000000000000000000000"),
        new("CrashReportAndroidAppId", Kind.Text, "0000000000"),
        new("CrashReportIOSAppId", Kind.Text, "0000000000"),
        new("PushAppId", Kind.Text, "00000000-0000-0000-0000-000000000000"),
        new("FacebookAppId", Kind.Text, ""),
        new("FacebookClientToken", Kind.Text, "", Secret: true),
        new("FacebookTestDeviceId", Kind.Text, "00000000-0000-0000-0000-000000000000"),
        new("ScriptTimeLimitSeconds", Kind.Seconds, "5"),
        new("TcpReceiveQueueLimit", Kind.Count, "10000"),
        new("TcpReceiveQueueBytes", Kind.Count, "33554432"),
        new("TcpConnectTimeoutSeconds", Kind.Seconds, "10"),
        new("TcpReadTimeoutSeconds", Kind.Seconds, "0"),
        // "latitude,longitude" in degrees; empty means the location is not available (a desktop has no GPS).
        new("Location", Kind.Coordinates, ""),
        new("LogUploadURL", Kind.Text, "http://127.0.0.1:6690/upload"),
        new("WebCacheMaxMB", Kind.Count, "64"),
        new("WebCacheFreshSeconds", Kind.Count, "300"),
        // Sign-in, purchases, analytics, links, push and ads: "dev" talks to the dev server's /services/, "off" answers every call as failed.
        new("ServicesProvider", Kind.Provider, "dev"),
        new("ServicesURL", Kind.Text, "http://127.0.0.1:6690/services"),
        // Base64 ECDSA P-256 public key the services' tokens and receipts must be signed with; empty refuses them all.
        new("ServicesSigningKey", Kind.Text, ""),
        new("ServicesTimeoutSeconds", Kind.Count, "10"),
        new("SplashAnimation", Kind.Text, ""),
    ];

    static readonly Dictionary<string, Key> KeysByName = Keys.ToDictionary(k => k.Name, StringComparer.OrdinalIgnoreCase);

    readonly Dictionary<string, string> values;

    ClientSettings(Dictionary<string, string> values) => this.values = values;

    public static ClientSettings Defaults { get; } = new(Keys.ToDictionary(k => k.Name, k => k.Default));

    public static IEnumerable<string> KeyNames => Keys.Select(k => k.Name);

    public bool DebugMode => this["DebugMode"] == "true";
    public string HotUpdateURLProtocol => this["HotUpdateURLProtocol"];
    public string HotUpdateURLHost => this["HotUpdateURLHost"];
    public string HotUpdateURLPath => this["HotUpdateURLPath"];
    public string CDNHotUpdateURL => this["CDNHotUpdateURL"];
    /// <summary>Public key (base64 SubjectPublicKeyInfo, ECDSA P-256) the hot-update information and version lists must be signed with; empty accepts unsigned trees.</summary>
    public string HotUpdateSigningKey => this["HotUpdateSigningKey"];
    /// <summary>Seconds the hot-update information may take before it is asked for once more, then given up.</summary>
    public int UpdateInfoTimeoutSeconds => int.Parse(this["UpdateInfoTimeoutSeconds"]);
    /// <summary>Seconds a download may go without receiving a byte; a slow but live link never runs into it.</summary>
    public int DownloadIdleTimeoutSeconds => int.Parse(this["DownloadIdleTimeoutSeconds"]);
    /// <summary>Files of one update fetched at the same time.</summary>
    public int DownloadConcurrency => int.Parse(this["DownloadConcurrency"]);
    public string WebUrl => this["WebUrl"];
    /// <summary>AES key of the TCP client; empty means no key is configured.</summary>
    public string TcpEncryptKey => this["TcpEncryptKey"];
    public string AnalyticsChannel => this["AnalyticsChannel"];
    public string AnalyticsAppId => this["AnalyticsAppId"];
    public string CrashReportAndroidAppId => this["CrashReportAndroidAppId"];
    public string CrashReportIOSAppId => this["CrashReportIOSAppId"];
    public string PushAppId => this["PushAppId"];
    public string FacebookAppId => this["FacebookAppId"];
    public string FacebookClientToken => this["FacebookClientToken"];
    public string FacebookTestDeviceId => this["FacebookTestDeviceId"];
    /// <summary>How long one call from the shell into the scripts may run before it is stopped; 0 turns the limit off.</summary>
    public double ScriptTimeLimitSeconds => NumberOf("ScriptTimeLimitSeconds");
    /// <summary>Received TCP packets held for the scripts before the connection stops reading.</summary>
    public int TcpReceiveQueueLimit => int.Parse(this["TcpReceiveQueueLimit"]);
    /// <summary>Bytes of received TCP packets held for the scripts before the connection stops reading.</summary>
    public int TcpReceiveQueueBytes => int.Parse(this["TcpReceiveQueueBytes"]);
    public double TcpConnectTimeoutSeconds => NumberOf("TcpConnectTimeoutSeconds");
    /// <summary>A connection that receives nothing for this long is closed; 0 waits for ever.</summary>
    public double TcpReadTimeoutSeconds => NumberOf("TcpReadTimeoutSeconds");

    double NumberOf(string key) => double.Parse(values[key], System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Where logs and crash files are uploaded: the journal's address template starts as this + "/{0}/{1}".</summary>
    public string LogUploadURL => this["LogUploadURL"];
    /// <summary>The skeletal animation the splash plays once; empty for none, and the boot goes on at once.</summary>
    public string SplashAnimation => this["SplashAnimation"];

    public string ServicesProvider => this["ServicesProvider"];
    public string ServicesURL => this["ServicesURL"].TrimEnd('/');
    public string ServicesSigningKey => this["ServicesSigningKey"];
    /// <summary>The longest an online-service request may take before it counts as failed.</summary>
    public TimeSpan ServicesTimeout => TimeSpan.FromSeconds(int.Parse(this["ServicesTimeoutSeconds"], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The position given in the settings, or null.</summary>
    public (double Latitude, double Longitude)? Location => ParseCoordinates(this["Location"]);

    static (double, double)? ParseCoordinates(string text)
    {
        var parts = text.Split(',');
        const System.Globalization.NumberStyles Number = System.Globalization.NumberStyles.Float;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return parts.Length == 2 && double.TryParse(parts[0], Number, c, out var lat) && double.TryParse(parts[1], Number, c, out var lon)
               && Math.Abs(lat) <= 90 && Math.Abs(lon) <= 180
            ? (lat, lon)
            : null;
    }
    /// <summary>Size cap of the web file cache; the least recently used files go first when it is passed.</summary>
    public int WebCacheMaxMB => int.Parse(this["WebCacheMaxMB"]);
    /// <summary>How long a cached file is used without asking the server whether it changed.</summary>
    public int WebCacheFreshSeconds => int.Parse(this["WebCacheFreshSeconds"]);

    /// <summary>The value of a known key, booleans as "true"/"false".</summary>
    public string this[string key] => values[KeysByName.TryGetValue(key, out var k) ? k.Name : throw new KeyNotFoundException($"unknown setting '{key}'")];

    public static ClientSettings Load(string packageDir, string dataDir, IReadOnlyDictionary<string, string>? commandLineOverrides = null)
    {
        var merged = new Dictionary<string, string>(Defaults.values);
        var packageFile = Path.Combine(packageDir, FileName);
        if (File.Exists(packageFile)) MergeFile(merged, packageFile);
        else Logger.Error($"settings file {packageFile} is missing; built-in defaults used");
        var dataFile = Path.Combine(dataDir, FileName);
        if (File.Exists(dataFile)) MergeFile(merged, dataFile);
        foreach (var (key, value) in commandLineOverrides ?? new Dictionary<string, string>())
            Merge(merged, key, value, "the command line");
        return new ClientSettings(merged);
    }

    /// <summary>Picks "--debug" and "--set Key=Value" out of an argument list; other arguments are left to the caller.</summary>
    public static Dictionary<string, string> ParseCommandLine(IReadOnlyList<string> args)
    {
        var overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--debug") overrides["DebugMode"] = "true";
            else if (args[i] == "--set")
            {
                var pair = i + 1 < args.Count ? args[++i] : "";
                var eq = pair.IndexOf('=');
                if (eq <= 0) throw new ArgumentException($"--set needs Key=Value, got '{pair}'");
                overrides[pair[..eq]] = pair[(eq + 1)..];
            }
        }
        return overrides;
    }

    /// <summary>The values of the secret settings that are set, for the log to mask.</summary>
    public IEnumerable<string> SecretValues => Keys.Where(k => k.Secret).Select(k => values[k.Name]).Where(v => v.Length > 0);

    /// <summary>The settings as a settings file would hold them; without secrets, those set show as the log's mask.</summary>
    public string ToJson(bool withSecrets = true)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in Keys)
            {
                if (key.Kind == Kind.Bool) writer.WriteBoolean(key.Name, values[key.Name] == "true");
                else if (key.Kind == Kind.Count) writer.WriteNumber(key.Name, int.Parse(values[key.Name]));
                else if (key.Kind == Kind.Seconds) writer.WriteNumber(key.Name, NumberOf(key.Name));
                else if (key.Secret && !withSecrets && values[key.Name].Length > 0) writer.WriteString(key.Name, LogRedaction.Mask);
                else writer.WriteString(key.Name, values[key.Name]);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void MergeFile(Dictionary<string, string> merged, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.Error($"settings file {file} cannot be read ({e.Message}); its values are ignored");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Logger.Error($"settings file {file} does not hold a JSON object; its values are ignored");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => null,
                };
                if (value == null) Logger.Error($"settings file {file}: '{property.Name}' must be a text, a boolean or a number; ignored");
                else Merge(merged, property.Name, value, "settings file " + file);
            }
        }
    }

    static void Merge(Dictionary<string, string> merged, string name, string value, string source)
    {
        if (!KeysByName.TryGetValue(name, out var key))
        {
            Logger.Error($"{source}: unknown setting '{name}'; ignored");
            return;
        }
        if (key.Kind == Kind.Bool)
        {
            if (!bool.TryParse(value, out var flag))
            {
                Logger.Error($"{source}: setting '{key.Name}' must be true or false, got '{value}'; ignored");
                return;
            }
            value = flag ? "true" : "false";
        }
        else if (key.Kind == Kind.Count && !(int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) && count > 0))
        {
            Logger.Error($"{source}: setting '{key.Name}' must be a whole number above 0, got '{value}'; ignored");
            return;
        }
        else if (key.Kind == Kind.AesKey && value.Length > 0 && System.Text.Encoding.UTF8.GetByteCount(value) is not (16 or 24 or 32))
        {
            // Reported here, at start, rather than at the first encrypted send.
            Logger.Error($"{source}: setting '{key.Name}' must be empty or 16, 24 or 32 bytes in UTF-8; ignored");
            return;
        }
        else if (key.Kind == Kind.Seconds)
        {
            if (!double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ||
                seconds is not (>= 0 and <= 86400))
            {
                Logger.Error($"{source}: setting '{key.Name}' must be a number of seconds from 0 to 86400, got '{value}'; ignored");
                return;
            }
            value = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (key.Kind == Kind.Coordinates && value.Length > 0 && ParseCoordinates(value) == null)
        {
            Logger.Error($"{source}: setting '{key.Name}' must be empty or \"latitude,longitude\" in degrees, got '{value}'; ignored");
            return;
        }
        else if (key.Kind == Kind.Provider && value is not ("dev" or "off"))
        {
            Logger.Error($"{source}: setting '{key.Name}' must be \"dev\" or \"off\", got '{value}'; ignored");
            return;
        }
        merged[key.Name] = value;
    }
}
