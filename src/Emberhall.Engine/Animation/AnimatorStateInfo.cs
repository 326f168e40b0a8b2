namespace Emberhall.Engine;

/// <summary>What a layer is playing: the state's name, its normalised time (1 = one full play; it keeps growing
/// while a looping state loops and past 1 once a one-shot has ended) and the length of one play in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
