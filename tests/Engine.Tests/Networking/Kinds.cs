/*
 * Provides a test behaviour with one replicated variable for each supported type, so that tests
 * can treat them alike by a kind name. Set writes a backing field, RegisterMembers gives the
 * network layer a getter, a setter and a hook for it, and Get reads it back. The hook adds a line
 * to Hooks that starts with the same kind name. A new kind therefore needs a field, a case in Get
 * and in Set, and a Var registration, all under one name.
 */
using System.Numerics;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

public enum Phase
{
    pre_play,
    playing,
    score,
}

/// <summary>One replicated variable of every kind the layer carries, each with a hook that notes the change.</summary>
public sealed class Kinds : NetworkBehaviour
{
    public const string Template = "Kinds";

    private bool _bool;
    private byte _byte;
    private short _short;
    private int _int;
    private uint _uint;
    private long _long;
    private float _float;
    private double _double;
    private string? _string;
    private Vector3 _vector;
    private Quaternion _quaternion;
    private Phase _phase;

    public List<string> Hooks { get; } = new();

    public static GameObject Build()
    {
        var holder = new GameObject("Kinds");
        // Made inactive before the components are added, so that neither wakes on the template
        // itself.
        holder.SetActive(false);
        holder.AddComponent<NetworkIdentity>();
        holder.AddComponent<Kinds>();
        return holder;
    }

    /// <summary>
    /// Returns the value boxed, so a caller compares it with a value of the same type; an unknown
    /// kind throws.
    /// </summary>
    public object? Get(string kind) => kind switch
    {
        "bool" => _bool,
        "byte" => _byte,
        "short" => _short,
        "int" => _int,
        "uint" => _uint,
        "long" => _long,
        "float" => _float,
        "double" => _double,
        "string" => _string,
        "Vector3" => _vector,
        "Quaternion" => _quaternion,
        "enum" => _phase,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Unboxing needs the exact type: a boxed int given for "byte" throws InvalidCastException, so
    /// pass (byte)5 rather than 5. Null is accepted for "string" only. Nothing here announces the
    /// change; the layer can see it only through the registered getter.
    /// </summary>
    public void Set(string kind, object? value)
    {
        switch (kind)
        {
            case "bool": _bool = (bool)value!; break;
            case "byte": _byte = (byte)value!; break;
            case "short": _short = (short)value!; break;
            case "int": _int = (int)value!; break;
            case "uint": _uint = (uint)value!; break;
            case "long": _long = (long)value!; break;
            case "float": _float = (float)value!; break;
            case "double": _double = (double)value!; break;
            case "string": _string = (string?)value; break;
            case "Vector3": _vector = (Vector3)value!; break;
            case "Quaternion": _quaternion = (Quaternion)value!; break;
            case "enum": _phase = (Phase)value!; break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    protected override void RegisterMembers(NetworkMembers members)
    {
        members.Var(() => _bool, v => _bool = v, v => Hooks.Add($"bool {v}"));
        members.Var(() => _byte, v => _byte = v, v => Hooks.Add($"byte {v}"));
        members.Var(() => _short, v => _short = v, v => Hooks.Add($"short {v}"));
        members.Var(() => _int, v => _int = v, v => Hooks.Add($"int {v}"));
        members.Var(() => _uint, v => _uint = v, v => Hooks.Add($"uint {v}"));
        members.Var(() => _long, v => _long = v, v => Hooks.Add($"long {v}"));
        // Numbers and vectors are formatted in the current culture, so 1.5 is noted as "float 1,5"
        // where the decimal sign is a comma.
        members.Var(() => _float, v => _float = v, v => Hooks.Add($"float {v}"));
        members.Var(() => _double, v => _double = v, v => Hooks.Add($"double {v}"));
        // A null is written out as a word, so it can be told apart from an empty string in the
        // notes.
        members.Var(() => _string, v => _string = v, v => Hooks.Add($"string {v ?? "null"}"));
        members.Var(() => _vector, v => _vector = v, v => Hooks.Add($"Vector3 {v}"));
        members.Var(() => _quaternion, v => _quaternion = v, v => Hooks.Add($"Quaternion {v}"));
        members.Var(() => _phase, v => _phase = v, v => Hooks.Add($"enum {v}"));
    }
}
