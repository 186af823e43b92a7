using System.Globalization;
using System.Text;

namespace Tablemate.Client.Net.Http;

/// <summary>
/// A request described by its parts: protocol, host, port, API path, the request id that comes back with the
/// response, and key-value arguments in the order they were added.
/// </summary>
[LuaClass("Corvane.Net.TablemateHttpArgument")]
public class TablemateHttpArgument
{
    public string m_iCmdId = "";
    public readonly OrderedDictionary<string, string> m_pArgs = new(StringComparer.Ordinal);

    public string Protocol { get; set; } = "http";
    public string Host { get; set; } = "";
    public int Port { get; set; } = 80;
    public string API { get; set; } = "";

    public TablemateHttpArgument(string cmdId, string host, string api) : this(cmdId, "http", host, 80, api) { }

    public TablemateHttpArgument(string cmdId, string host, int port, string api) : this(cmdId, "http", host, port, api) { }

    public TablemateHttpArgument(string cmdid, string protocol, string host, int port, string api)
    {
        m_iCmdId = cmdid ?? "";
        Protocol = protocol;
        Host = host;
        Port = port;
        API = api ?? "";
    }

    public string CommandID => m_iCmdId;

    public OrderedDictionary<string, string> Args => m_pArgs;

    /// <summary>Adds one argument; a key given twice is the caller's mistake and is refused.</summary>
    public void addArgument(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_pArgs.TryAdd(key, value ?? ""))
            throw new ArgumentException($"the argument '{key}' was already added", nameof(key));
    }

    public void addArgument(string key, int value) => addArgument(key, value.ToString(CultureInfo.InvariantCulture));

    // Invariant, so a decimal comma of the player's locale cannot change what the server reads.
    public void addArgument(string key, float value) => addArgument(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Protocol://Host:Port/API, the port written also when it is 80.</summary>
    public string Url => Protocol + "://" + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + "/" + API;

    /// <summary>key=value&amp;key=value… in order; nothing is escaped (scripts escape what needs it themselves).</summary>
    public string Query
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (key, value) in m_pArgs)
            {
                if (text.Length > 0) text.Append('&');
                text.Append(key).Append('=').Append(value);
            }
            return text.ToString();
        }
    }
}
