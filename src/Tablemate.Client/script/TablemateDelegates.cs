/*
 * Declares the signatures through which events reach the scripts, as part of a partial class
 * shared with other callback shapes. Each callback takes its id first and the payload after it.
 */
using Tablemate.Engine;

/// <summary>Callback shapes of the script event bridges.</summary>
public static partial class TablemateDelegates
{
    public delegate void MultiArgsDelegate(string id, object?[] args);
    public delegate void ObjectDelegate(string id, object? args);
    public delegate void BoolGameObjectDelegate(string id, bool arg, Node go);
    public delegate void GameObjectDelegate(string id, Node go);
    public delegate void SpringDirectionDelegate(string id, object? direction);
    /// <summary>
    /// The second node may be null, the first may not.
    /// </summary>
    public delegate void UIGameObject2Handle(string id, Node a, Node? b);
    public delegate void UIHandleMulti(string id, object?[] args);
    /// <summary>
    /// This id is an int, unlike the string ids above.
    /// </summary>
    public delegate void UIObjectHandle(int id, object? arg);
    public delegate void UIObject2Handle(int id, Node go, object? arg);
    public delegate void UIGameObjectVector2(int id, Node go, float x, float y);
}
