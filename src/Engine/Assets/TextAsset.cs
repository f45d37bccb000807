using System.Collections.Immutable;
using System.Text;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Assets;

/// <summary>
/// The contents of a text or binary file under the asset root (tables, settings, raw data). The text is decoded
/// from the bytes on first use: UTF-8 unless a byte order mark says otherwise.
/// </summary>
public sealed class TextAsset : EngineObject
{
    /// <summary>File kinds that load as text assets, in the order a path without extension tries them.</summary>
    public static readonly ImmutableArray<string> Extensions = [".txt", ".json", ".tsv", ".bytes", ".xml", ".csv"];

    byte[]? _bytes;
    string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
    }

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    public string Text => _text ??= Decode(_bytes!);

    /// <summary>The raw contents. Shared with every holder of this asset: read it, do not change it.</summary>
    public byte[] Bytes => _bytes ??= Encoding.UTF8.GetBytes(_text!);

    internal static TextAsset FromFile(string fullPath)
        => new(File.ReadAllBytes(fullPath)) { Name = Path.GetFileNameWithoutExtension(fullPath) };

    static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
