namespace ZelvonDrift.Visuals;

/// <summary>How a flare texture's sprites are laid out in it.</summary>
public enum FlareTexModel
{
    _2x2 = 0,
    _4x4 = 1,
    _Mega = 2,
    _1L4S = 3,
    _1L2M8S = 4,
}
