using BenchmarkDotNet.Attributes;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;

namespace HexKnockout.Benchmarks;

/// <summary>Packet encoding through the stream writer and reader, as every module message uses it.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PacketBenchmarks
{
    private RoomOptions _options = null!;
    private Dictionary<string, string> _dictionary = null!;
    private byte[] _dictionaryField = null!;

    [GlobalSetup]
    public void Setup()
    {
        _options = new RoomOptions
        {
            Name = "Hex Knockout #12",
            RoomIp = "203.0.113.17",
            RoomPort = 1502,
            IsPublic = true,
            MaxPlayers = 10,
            Properties = new() { ["orv.mapName"] = "Hexes", ["orv.sceneName"] = "OnlineGame" },
        };
        _dictionary = Enumerable.Range(0, 10).ToDictionary(i => $"key{i}", i => $"value number {i}");
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
            writer.WriteDictionary(_dictionary);
        _dictionaryField = stream.ToArray();
    }

    [Benchmark]
    public RoomOptions RoomOptionsRoundTrip() =>
        SerializablePacket.FromBytes(_options.ToBytes(), new RoomOptions());

    [Benchmark]
    public byte[] DictionaryFieldWrite()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
            writer.WriteDictionary(_dictionary);
        return stream.ToArray();
    }

    [Benchmark]
    public Dictionary<string, string> DictionaryFieldRead()
    {
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(_dictionaryField, writable: false));
        return reader.ReadDictionary();
    }
}
