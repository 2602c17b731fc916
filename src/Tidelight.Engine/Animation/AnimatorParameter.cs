namespace Tidelight.Engine.Animation;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter declared on a controller, with the value each animator starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test a transition needs to pass; all of a transition's conditions must hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(name, ConditionMode.If);

    public static AnimatorCondition BoolIs(string name, bool value) => new(name, value ? ConditionMode.If : ConditionMode.IfNot);

    public static AnimatorCondition IntEquals(string name, int value) => new(name, ConditionMode.Equals, value);

    public static AnimatorCondition Greater(string name, float value) => new(name, ConditionMode.Greater, value);

    public static AnimatorCondition Less(string name, float value) => new(name, ConditionMode.Less, value);
}
