using System.Linq.Expressions;
using System.Reflection;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Animation;

/// <summary>
/// A curve that drives one number on the animated object or a child: a component field or property, or
/// anything a binder reaches (a material value, say). The binder runs once per animator and object.
/// </summary>
public sealed class FloatBinding
{
    private static readonly Dictionary<(Type, string), Action<object, float>?> Setters = [];

    public FloatBinding(string path, AnimationCurve curve, Func<GameObject, Action<float>?> binder)
    {
        Path = path;
        Curve = curve;
        Binder = binder;
    }

    public string Path { get; }

    public AnimationCurve Curve { get; }

    /// <summary>Finds the setter on the bound object; null when the object lacks the target.</summary>
    public Func<GameObject, Action<float>?> Binder { get; }

    /// <summary>Drives a float field or property of the first <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    public static FloatBinding Field<T>(string path, string member, AnimationCurve curve) where T : class
    {
        var setter = SetterFor(typeof(T), member)
            ?? throw new ArgumentException($"{typeof(T).Name} has no float field or property \"{member}\".", nameof(member));
        return new FloatBinding(path, curve, go =>
        {
            var target = go.GetComponent<T>();
            return target is null ? null : v => setter(target, v);
        });
    }

    private static Action<object, float>? SetterFor(Type type, string member)
    {
        lock (Setters)
        {
            if (Setters.TryGetValue((type, member), out var cached)) return cached;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MemberInfo? info = type.GetField(member, flags) is { FieldType: var ft } f && ft == typeof(float) ? f
                : type.GetProperty(member, flags) is { PropertyType: var pt, CanWrite: true } p && pt == typeof(float) ? p
                : null;
            Action<object, float>? setter = null;
            if (info is not null)
            {
                // Compiled once per member, so driving a field every frame neither boxes nor reflects.
                var obj = Expression.Parameter(typeof(object));
                var value = Expression.Parameter(typeof(float));
                var access = Expression.MakeMemberAccess(Expression.Convert(obj, type), info);
                setter = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), obj, value).Compile();
            }
            Setters[(type, member)] = setter;
            return setter;
        }
    }
}
