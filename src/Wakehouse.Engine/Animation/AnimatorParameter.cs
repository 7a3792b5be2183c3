namespace Wakehouse.Engine.Animation;

/// <summary>A named parameter of an animator controller and the value each animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0, int DefaultInt = 0, bool DefaultBool = false);
