using System.Reflection;
using Engine;

namespace FrostyKitchen.Scenes;

/// <summary>Marks a static method <c>void Build(SceneBuilder)</c> as the scene data of the named scene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GameSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Every scene of the game by name: the methods marked <see cref="GameSceneAttribute"/>.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, SceneDefinition Build)[] All = typeof(SceneCatalog).Assembly.GetTypes()
        .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        .Select(m => (Method: m, Attribute: m.GetCustomAttribute<GameSceneAttribute>()))
        .Where(x => x.Attribute is not null)
        .Select(x => (x.Attribute!.Name, (SceneDefinition)x.Method.CreateDelegate(typeof(SceneDefinition))))
        .OrderBy(x => x.Name, StringComparer.Ordinal)
        .ToArray();

    public static IEnumerable<string> Names => All.Select(s => s.Name);

    public static void RegisterAll(SceneRegistry registry)
    {
        foreach (var (name, build) in All) registry.Register(name, build);
    }
}
