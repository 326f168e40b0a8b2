namespace Emberhall.Engine;

public enum AnimatorParameterType { Float, Bool, Trigger }

/// <summary>A named value of a controller that transitions and blend trees read.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, bool DefaultBool = false);
