using System.Reflection;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// The component types that scene data may name: concrete components of the assemblies registered here,
/// looked up by their class name. Nothing outside this list can be created from a file.
/// </summary>
public sealed class ComponentCatalog
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    public ComponentCatalog() => Register(typeof(Component).Assembly);

    public void Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
        {
            return;
        }
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && type.IsPublic
                && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                if (_byName.TryGetValue(type.Name, out Type? clash) && clash != type)
                {
                    throw new InvalidOperationException($"Two component types share the name {type.Name}: {clash.FullName} and {type.FullName}.");
                }
                _byName[type.Name] = type;
            }
        }
    }

    public Type? Find(string name) => _byName.GetValueOrDefault(name);
}
