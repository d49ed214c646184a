using System.Globalization;
using System.Reflection;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>The framework's opcodes by the names of their constants; a game's own opcodes go by number.</summary>
internal static class OpCodeNames
{
    private static readonly Dictionary<short, string> _names = typeof(OrvOpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(field => field is { IsLiteral: true } && field.FieldType == typeof(short))
        .GroupBy(field => (short)field.GetRawConstantValue()!)
        .ToDictionary(group => group.Key, group => group.First().Name);

    public static string Of(short opCode) =>
        _names.TryGetValue(opCode, out var name) ? name : opCode.ToString(CultureInfo.InvariantCulture);
}
