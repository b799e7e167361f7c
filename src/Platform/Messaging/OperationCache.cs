using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Messaging;

/// <summary>
/// Operations of component types found by name and compiled into delegates once per type, so a message or
/// a by-name call costs a dictionary lookup and a direct call.
/// </summary>
internal sealed class OperationCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly ConcurrentDictionary<(Type, string), Action<Component>?> _noArgument = new();
    private readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator<Delay?>>?> _routines = new();
    private readonly ConcurrentDictionary<(Type, string), MethodInfo?> _withText = new();

    public Action<Component>? FindNoArgument(Type type, string name) => _noArgument.GetOrAdd((type, name), static key =>
    {
        MethodInfo? method = Find(key.Item1, key.Item2, static m => m.GetParameters().Length == 0);
        return method is null ? null : Compile<Action<Component>>(method, null);
    });

    public Func<Component, IEnumerator<Delay?>>? FindRoutine(Type type, string name) => _routines.GetOrAdd((type, name), static key =>
    {
        MethodInfo? method = Find(key.Item1, key.Item2, static m => m.GetParameters().Length == 0 && m.ReturnType == typeof(IEnumerator<Delay?>));
        return method is null ? null : Compile<Func<Component, IEnumerator<Delay?>>>(method, null);
    });

    /// <summary>The one-argument operation of that name, called with <typeparamref name="TArg"/>; a no-argument one ignores it.</summary>
    public Action<Component, TArg>? FindWith<TArg>(Type type, string name) => Typed<TArg>.Cache.GetOrAdd((type, name), static key =>
    {
        MethodInfo? method = Find(key.Item1, key.Item2, static m =>
            m.GetParameters() is [var p] && (p.ParameterType.IsAssignableFrom(typeof(TArg)) || IsNumericWidening(typeof(TArg), p.ParameterType)));
        if (method is not null)
        {
            return Compile<Action<Component, TArg>>(method, typeof(TArg));
        }
        method = Find(key.Item1, key.Item2, static m => m.GetParameters().Length == 0);
        return method is null ? null : Compile<Action<Component, TArg>>(method, typeof(TArg));
    });

    /// <summary>
    /// Calls an operation with an optional argument written as text (a button's binding): parsed to the
    /// operation's parameter type, which may be string, int, float or bool. False when no such operation fits.
    /// </summary>
    public bool CallWithText(Component target, string name, string? argument)
    {
        MethodInfo? method = _withText.GetOrAdd((target.GetType(), name), static key =>
            Find(key.Item1, key.Item2, static m => m.GetParameters() is var p && (p.Length == 0 || (p.Length == 1 && IsTextual(p[0].ParameterType)))));
        if (method is null)
        {
            return false;
        }
        ParameterInfo[] parameters = method.GetParameters();
        object?[] values = parameters.Length == 0 ? [] : [ParseText(parameters[0].ParameterType, argument)];
        method.Invoke(target, values);
        return true;
    }

    private static bool IsTextual(Type type) => type == typeof(string) || type == typeof(int) || type == typeof(float) || type == typeof(bool);

    private static object? ParseText(Type type, string? text)
    {
        text ??= "";
        if (type == typeof(string))
        {
            return text;
        }
        if (type == typeof(int))
        {
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
        }
        if (type == typeof(float))
        {
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
        }
        return bool.TryParse(text, out bool b) && b;
    }

    private static bool IsNumericWidening(Type from, Type to) =>
        (from == typeof(int) && (to == typeof(float) || to == typeof(double) || to == typeof(long))) ||
        (from == typeof(float) && to == typeof(double));

    private static MethodInfo? Find(Type type, string name, Func<MethodInfo, bool> fits)
    {
        for (Type? current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (MethodInfo method in current.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && fits(method))
                {
                    return method;
                }
            }
        }
        return null;
    }

    private static TDelegate Compile<TDelegate>(MethodInfo method, Type? argumentType) where TDelegate : Delegate
    {
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        var lambdaParameters = new List<ParameterExpression> { target };
        var callArguments = new List<Expression>();
        if (argumentType is not null)
        {
            ParameterExpression argument = Expression.Parameter(argumentType, "argument");
            lambdaParameters.Add(argument);
            if (method.GetParameters() is [var parameter])
            {
                callArguments.Add(parameter.ParameterType == argumentType ? argument : Expression.Convert(argument, parameter.ParameterType));
            }
        }
        Expression call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, callArguments);
        return Expression.Lambda<TDelegate>(call, lambdaParameters).Compile();
    }

    private static class Typed<TArg>
    {
        // Per argument type; the key's type and name fully decide the value, so sharing is safe.
        public static readonly ConcurrentDictionary<(Type, string), Action<Component, TArg>?> Cache = new();
    }
}
