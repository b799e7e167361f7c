using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Copies a component's own state (every field its type declares below <see cref="Component"/>) from one
/// instance to another of the same type, so a pooled component can be put back exactly as its constructor
/// left it. Readonly fields and those marked <see cref="KeptWhenPooledAttribute"/> are the component's own
/// containers, made once with it and kept; a component empties them where its life begins. Compiled once
/// per type, so a copy allocates nothing.
/// </summary>
internal static class StateCopier
{
    // Type metadata only: filled once per type and never changed, so it is safe to share across engines.
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> s_byType = new();

    public static void Copy(Component from, Component to) => s_byType.GetOrAdd(from.GetType(), Compile)(from, to);

    private static Action<Component, Component> Compile(Type type)
    {
        ParameterExpression from = Expression.Parameter(typeof(Component), "from");
        ParameterExpression to = Expression.Parameter(typeof(Component), "to");
        UnaryExpression source = Expression.Convert(from, type);
        UnaryExpression target = Expression.Convert(to, type);
        var copies = new List<Expression>();
        for (Type? level = type; level is not null && level != typeof(Component); level = level.BaseType)
        {
            foreach (FieldInfo field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && !field.IsDefined(typeof(KeptWhenPooledAttribute)))
                {
                    copies.Add(Expression.Assign(Expression.Field(target, field), Expression.Field(source, field)));
                }
            }
        }
        Expression body = copies.Count > 0 ? Expression.Block(copies) : Expression.Empty();
        return Expression.Lambda<Action<Component, Component>>(body, from, to).Compile();
    }
}
