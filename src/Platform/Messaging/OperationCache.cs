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

    // Every lookup, hit or miss, is kept per engine under the component type, the name and the delegate's shape.
    private readonly ConcurrentDictionary<(Type Type, string Name, Type Shape), Delegate?> _found = new();

    public Action<Component>? FindNoArgument(Type type, string name) => Cached(type, name, static (type, name) =>
    {
        MethodInfo? method = Find(type, name, static m => m.GetParameters().Length == 0);
        return method is null ? null : Compile<Action<Component>>(method, null);
    });

    public Func<Component, IEnumerator<Delay?>>? FindRoutine(Type type, string name) => Cached(type, name, static (type, name) =>
    {
        MethodInfo? method = Find(type, name, static m => m.GetParameters().Length == 0 && m.ReturnType == typeof(IEnumerator<Delay?>));
        return method is null ? null : Compile<Func<Component, IEnumerator<Delay?>>>(method, null);
    });

    /// <summary>
    /// The one-argument operation of that name, called with <typeparamref name="TArg"/>; a no-argument one
    /// ignores it. With <see cref="NoArgument"/> only a no-argument operation fits.
    /// </summary>
    public Action<Component, TArg>? FindWith<TArg>(Type type, string name) => Cached(type, name, static (type, name) =>
    {
        MethodInfo? method = typeof(TArg) == typeof(NoArgument) ? null : Find(type, name, static m =>
            m.GetParameters() is [var p] && (p.ParameterType.IsAssignableFrom(typeof(TArg)) || IsNumericWidening(typeof(TArg), p.ParameterType)));
        method ??= Find(type, name, static m => m.GetParameters().Length == 0);
        return method is null ? null : Compile<Action<Component, TArg>>(method, typeof(TArg));
    });

    /// <summary>
    /// Calls an operation with an optional argument written as text (a button's binding): parsed to the
    /// operation's parameter type, which may be string, int, float or bool. False when no such operation fits.
    /// </summary>
    public bool CallWithText(Component target, string name, string? argument)
    {
        Action<Component, string?>? call = Cached(target.GetType(), name, static (type, name) =>
        {
            MethodInfo? method = Find(type, name, static m => m.GetParameters() is var p && (p.Length == 0 || (p.Length == 1 && IsTextual(p[0].ParameterType))));
            return method is null ? null : TextCall(method);
        });
        if (call is null)
        {
            return false;
        }
        call(target, argument);
        return true;
    }

    private TDelegate? Cached<TDelegate>(Type type, string name, Func<Type, string, TDelegate?> build) where TDelegate : Delegate =>
        (TDelegate?)_found.GetOrAdd((type, name, typeof(TDelegate)), static (key, build) => build(key.Type, key.Name), build);

    // Bound by hand and pressed rarely, so reflection's call is cheap enough and keeps the text parsing in one place.
    private static Action<Component, string?> TextCall(MethodInfo method)
    {
        ParameterInfo[] parameters = method.GetParameters();
        return (target, argument) => method.Invoke(target, parameters.Length == 0 ? [] : [ParseText(parameters[0].ParameterType, argument)]);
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
}
