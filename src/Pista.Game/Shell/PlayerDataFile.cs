using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Pista.Engine.Storage;

namespace Pista.Game.Shell;

/// <summary>
/// "Data.dat": one <see cref="PlayerData"/> as an MS-NRBF record stream. Written by a writer of our own for exactly
/// this record shape; read with the standard decoder, which also takes member references and any library name.
/// </summary>
public static class PlayerDataFile
{
    public const string FileName = "Data.dat";
    public const string ClassName = "PlayerData";

    /// <summary>The name written into the library record.</summary>
    public const string LibraryName = "Pista.Game";

    /// <summary>A real record is a few hundred bytes; anything far bigger is not one and is not read.</summary>
    public const int MaxFileBytes = 16 * 1024;

    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte BinaryTypeString = 0x01;
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstStringId = 3;

    public static byte[] Encode(PlayerData data)
    {
        using var ms = new MemoryStream(512);
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        WriteString(w, LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        WriteString(w, ClassName);
        w.Write(PlayerData.MemberNames.Length);
        foreach (var name in PlayerData.MemberNames)
            WriteString(w, name);
        foreach (var _ in PlayerData.MemberNames)
            w.Write(BinaryTypeString);
        w.Write(LibraryId);

        int id = FirstStringId;
        foreach (var value in data.Values())
        {
            if (value is null)
            {
                w.Write(ObjectNull);
                continue;
            }
            w.Write(BinaryObjectString);
            w.Write(id++);
            WriteString(w, value);
        }
        w.Write(MessageEnd);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Replaces the file whole: a temporary file beside it, flushed to the disk, then renamed over it.</summary>
    public static void Save(string path, PlayerData data) => DurableFile.Write(path, Encode(data));

    /// <summary>Deletes the half-written records a run killed during a save left in <paramref name="directory"/>;
    /// at start, while the data directory's lock keeps any other run from saving into it.</summary>
    /// <returns>How many were deleted.</returns>
    public static int RemoveLeftovers(string directory)
    {
        int removed = DurableFile.RemoveLeftovers(directory, name => name == FileName);
        // Earlier builds named theirs after the process: ".Data.dat.1234.tmp".
        try
        {
            foreach (string old in Directory.EnumerateFiles(directory, $".{FileName}.*{DurableFile.TempSuffix}"))
            {
                string id = Path.GetFileName(old)[(FileName.Length + 2)..^DurableFile.TempSuffix.Length];
                if (id.Length > 0 && !id.AsSpan().ContainsAnyExceptInRange('0', '9'))
                {
                    File.Delete(old);
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>Reads the record; null with the reason when the bytes are not one <see cref="PlayerData"/> of texts.</summary>
    public static PlayerData? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            var record = NrbfDecoder.Decode(ms, options: new PayloadOptions(), leaveOpen: false);
            if (record is not ClassRecord c || c.TypeName.FullName != ClassName)
            {
                problem = $"holds a {(record as ClassRecord)?.TypeName.FullName ?? record.RecordType.ToString()}, not a {ClassName}";
                return null;
            }
            var values = new string?[PlayerData.MemberNames.Length];
            for (int i = 0; i < values.Length; i++)
            {
                string name = PlayerData.MemberNames[i];
                if (!c.HasMember(name))
                {
                    problem = $"has no member {name}";
                    return null;
                }
                values[i] = c.GetString(name);
            }
            problem = "";
            return PlayerData.FromValues(values);
        }
        catch (Exception e) when (e is SerializationException or InvalidOperationException or KeyNotFoundException or
                                      NotSupportedException or EndOfStreamException or DecoderFallbackException or
                                      ArgumentException or FormatException or OverflowException or IOException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Reads the file; null when it does not exist (problem empty) or cannot be read as the record.</summary>
    /// <remarks>Only a regular file is opened: a FIFO in its place would hold the start until something wrote to it.</remarks>
    public static PlayerData? Load(string path, out string problem)
    {
        switch (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out problem))
        {
            case BoundedReadResult.Read:
                return Decode(bytes, out problem);
            case BoundedReadResult.Missing:
                problem = "";
                return null;
            case BoundedReadResult.TooLarge:
                problem = $"it is larger than {MaxFileBytes} bytes, more than a consent record can be";
                return null;
            default:
                return null;
        }
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        // BinaryWriter writes exactly the stream's form: a 7-bit variable-length byte count, then the UTF-8 bytes.
        w.Write(s);
    }
}
