namespace Tablemate.Engine.Assets;

/// <summary>Somewhere assets are found by path: the built-in resources, an asset bundle with its dependencies.</summary>
public interface IAssetSource
{
    /// <summary>The asset at <paramref name="path"/> of the wanted type, or null when there is none.</summary>
    object? Load(string path, Type? type = null);
}
