namespace ConcreteCrown.Platform.Input;

/// <summary>When an input action is in use; two actions may share a control only when they are never in use together.</summary>
[Flags]
public enum InputContext
{
    None = 0,
    OnFoot = 1,
    Driving = 2,
    Flying = 4,
    Always = OnFoot | Driving | Flying,
}
