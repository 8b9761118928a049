namespace ZelvonDrift.Engine;

/// <summary>
/// Marks a non-public instance field that <see cref="JsonUtility"/> (and object copies) should save like a public one.
/// Works on auto-property backing fields too: <c>[field: SerializeField]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeField : Attribute
{
}
