/*
 * Selects which StoredValue field counts and which settings.json section holds it.
 */
namespace HexKnockout.Engine.Settings;

internal enum StoredValueKind
{
    Int,
    Float,
    String,
}
