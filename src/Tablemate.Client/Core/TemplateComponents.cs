using System.Runtime.CompilerServices;
using Tablemate.Engine;
using Tablemate.Engine.Assets;

namespace Tablemate.Client.Core;

/// <summary>
/// Templates name the shell's components by their short class names ("LoadingView", "TipsView"), the names stored
/// templates and bundles already carry, so every component of the shell is registered under its short name as soon
/// as the shell's assembly loads.
/// </summary>
static class TemplateComponents
{
#pragma warning disable CA2255 // the shell is a library, yet its template names must exist before any template loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterShortNames()
    {
        foreach (var type in typeof(TemplateComponents).Assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition)
                ComponentTypes.Register(type);
    }
}
