using System.Xml;
using System.Xml.Serialization;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Util;

public static partial class GameUtils
{
    /// <summary>
    /// The full path of a file named relative to the persistent folder, or null (and an error) when the name would
    /// leave that folder: names come from callers, and nothing may write outside the player's data.
    /// </summary>
    public static string? PersistentPath(string name, string extension)
    {
        string root = Path.GetFullPath(Application.PersistentDataPath);
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name))
        {
            Debug.LogError($"'{name}' is no file name inside the data folder.");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(root, name + extension));
        string prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            Debug.LogError($"'{name}' would leave the data folder; refused.");
            return null;
        }
        return full;
    }

    /// <summary>Writes the file by way of a temporary file beside it, so a crash never leaves half a file.</summary>
    internal static void WriteReplacing(string fullPath, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = fullPath + ".tmp";
        using (FileStream f = Hivefront.Engine.Storage.SafeFile.OpenWrite(temp, FileMode.Create))
        {
            f.Write(bytes);
            f.Flush(true);
        }
        File.Move(temp, fullPath, overwrite: true);
    }

    // ----- XML files in the persistent folder -----

    /// <summary>Writes the XML form of <paramref name="sourceObj"/> (by its own type) to "<paramref name="filePath"/>.xml" in the persistent folder.</summary>
    public static void SaveToXml(string filePath, object? sourceObj)
    {
        string? full = PersistentPath(filePath, ".xml");
        if (full is null) return;
        Debug.Log(full);
        if (sourceObj is null) return;
        var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, new XmlWriterSettings { Indent = true }))
        {
            new XmlSerializer(sourceObj.GetType()).Serialize(writer, sourceObj);
        }
        WriteReplacing(full, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>The object read as <paramref name="type"/> from "<paramref name="filePath"/>.xml" in the persistent folder; null when missing or unreadable.</summary>
    public static object? LoadFromXml(string filePath, Type type)
    {
        string? full = PersistentPath(filePath, ".xml");
        if (full is null || !File.Exists(full)) return null;
        try
        {
            using FileStream f = Hivefront.Engine.Storage.SafeFile.OpenRead(full);
            return new XmlSerializer(type).Deserialize(f);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError($"'{full}' cannot be read as {type.Name}: {(e.InnerException ?? e).Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"'{full}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The XML form of <paramref name="obj"/> as text.</summary>
    public static string Serializer(object obj)
    {
        using var writer = new StringWriter();
        new XmlSerializer(obj.GetType()).Serialize(writer, obj);
        return writer.ToString();
    }
}
