/*
 * Forwards the scripts' scene loading and queries to the current engine's scene manager, fetched
 * on each call, and hands back its own operation and scene objects unwrapped.
 */
using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>Scene loading of the running engine.</summary>
[LuaClass("SceneManager")]
public static class SceneManagerApi
{
    static SceneManager Scenes => GameEngine.Current.Scenes;

    public static SceneLoadOperation LoadScene(string name) => Scenes.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => Scenes.LoadSceneAsync(name);
    public static Scene GetActiveScene() => Scenes.Active;
    public static bool IsRegistered(string name) => Scenes.IsRegistered(name);
}
