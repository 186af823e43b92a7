/*
 * Declares the signatures by which events reach their listeners: an id first, then the event's
 * data, except for the progress delegate, which has no id.
 */
using Tablemate.Engine;

namespace Tablemate.Client.Script;

/// <summary>Callback shapes shared by the shell's callback lists and the script event bridges.</summary>
public static class TablemateDelegates
{
    public delegate void UpdateProgressDelegate(string info, float progress, bool isDownload, string sizeStr, string speedStr);
    public delegate void MultiArgsDelegate(string id, object?[] args);
    public delegate void ObjectDelegate(string id, object? args);
    public delegate void BoolGameObjectDelegate(string id, bool arg, Node go);
    public delegate void GameObjectDelegate(string id, Node go);
    public delegate void SpringDirectionDelegate(string id, object? direction);
    /// <summary>
    /// HandleCollisionEnter passes null for b, so receivers must allow for it.
    /// </summary>
    public delegate void UIGameObject2Handle(string id, Node a, Node? b);
    public delegate void UIHandleMulti(string id, object?[] args);
    /// <summary>
    /// The int id is the EvtID of the sending UIEventHandle, where the collision delegate takes an
    /// event name.
    /// </summary>
    public delegate void UIObjectHandle(int id, object? arg);
    public delegate void UIObject2Handle(int id, Node go, object? arg);
    public delegate void UIGameObjectVector2(int id, Node go, float x, float y);
}
