namespace Tablemate.Client.Core;

/// <summary>A client module: registered in the client host under its name and driven once per frame.</summary>
public interface IGameModule
{
    string Name { get; }
    bool Initialize(IGameModuleManager owner);
    void OnRelease();
    void OnUpdate(float deltaTime, float uncaleTime);
}

/// <summary>The owner of the client modules, kept in registration order.</summary>
public interface IGameModuleManager
{
    bool AddModule(IGameModule module);
    void RemoveModule(string name);
    void RemoveAllModules();
    IGameModule? FindModule(string name);
    bool HasModule(string name);
    int ModuleCount { get; }
}
