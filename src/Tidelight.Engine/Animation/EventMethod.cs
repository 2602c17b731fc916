/*
 * Searches an object's live components, in order, for a void instance method with the event's name
 * and returns the first usable one as a parameterless action. The reflection happens only in Bind,
 * so callers keep the result and call it directly.
 */
using System.Reflection;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Animation;

/// <summary>Finds the component method an animation event names and binds it, with its parameter, once.</summary>
internal static class EventMethod
{
    /// <summary>
    /// Recognised by reference, so it must stay a single shared instance.
    /// </summary>
    public static readonly Action Missing = () => { };

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Action? Bind(GameObject owner, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.MethodName)) return null;
        foreach (var component in owner.Components)
        {
            if (!component.IsAlive) continue;
            foreach (var method in component.GetType().GetMethods(Flags))
            {
                // Overloads that do not fit are passed over and the search goes on, through later
                // components too.
                if (method.Name != e.MethodName || method.ReturnType != typeof(void)) continue;
                var ps = method.GetParameters();
                if (ps.Length == 0) return (Action)method.CreateDelegate(typeof(Action), component);
                if (ps.Length != 1) continue;
                var type = ps[0].ParameterType;
                if (type == typeof(float))
                {
                    var f = (Action<float>)method.CreateDelegate(typeof(Action<float>), component);
                    // The parameter is read at binding time, so later calls all pass this value.
                    float v = e.FloatParameter;
                    return () => f(v);
                }
                if (type == typeof(int))
                {
                    var f = (Action<int>)method.CreateDelegate(typeof(Action<int>), component);
                    int v = e.IntParameter;
                    return () => f(v);
                }
                if (type == typeof(string))
                {
                    var f = (Action<string?>)method.CreateDelegate(typeof(Action<string>), component);
                    string? v = e.StringParameter;
                    return () => f(v);
                }
            }
        }
        // Reached when no component has a method taking nothing or a single float, int or string.
        return null;
    }
}
