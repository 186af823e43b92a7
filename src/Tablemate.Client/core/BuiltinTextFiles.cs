/// <summary>Built-in text resources as files under the package folder's "Resources/", named without extension.</summary>
static class BuiltinTextFiles
{
    public static string Read(string name)
    {
        var path = Quillbox.Util.AppContentPath(true) + "Resources/" + name + ".txt";
        return File.Exists(path) ? File.ReadAllText(path) : throw new FileNotFoundException($"built-in text {name} not found at {path}", path);
    }
}
