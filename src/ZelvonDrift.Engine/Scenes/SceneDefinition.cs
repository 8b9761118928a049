namespace ZelvonDrift.Engine;

/// <summary>A scene the game can load: a name, an optional build index and the code that builds its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build, string Description = "");
