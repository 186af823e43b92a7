namespace Tablemate.Client.Startup;

/// <summary>
/// What is read from the installed folders and kept: the bundle list and the language texts. The loading panel
/// reads them before a first start has released anything, so a release or an update makes them be read again.
/// </summary>
public static class InstalledContent
{
    public static void Changed(ClientServices services)
    {
        services.Resources.ResetConfig();
        services.Languages.labelLanguageDataMap.Clear();
        services.Languages.csLocalizableMap.Clear();
    }
}
