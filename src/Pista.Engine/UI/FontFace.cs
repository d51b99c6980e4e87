namespace Pista.Engine.UI;

/// <summary>One face of the UI font made ready on the CPU at each atlas size, from the first of its candidate files
/// that loads, with what was wrong with those before it.</summary>
internal sealed class FontFace
{
    private static Task<FontFace>? s_regular;
    private static Task<FontFace>? s_bold;

    private FontFace(string? path, byte[]? bytes, FontAtlas[]? atlases, List<string> problems)
    {
        Path = path;
        Bytes = bytes;
        Atlases = atlases;
        Problems = problems;
    }

    /// <summary>The file it came from; null when none loaded.</summary>
    public string? Path { get; }

    /// <summary>The checked contents of <see cref="Path"/>, to make an atlas again that was let go unused.</summary>
    public byte[]? Bytes { get; }

    /// <summary>One atlas per size asked for, smallest first; null when no candidate loaded.</summary>
    public FontAtlas[]? Atlases { get; }

    /// <summary>Why the candidates before <see cref="Path"/> were passed over, for the log.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Starts making the installed DejaVu Sans, regular and bold, at <paramref name="sizes"/> on worker
    /// threads (finding the files asks fontconfig, a process of its own); the next painter made with the installed
    /// font takes them.</summary>
    public static void Prepare(int[] sizes)
    {
        s_regular ??= Task.Run(() => LoadFirst(FontLocator.Candidates(), sizes));
        s_bold ??= Task.Run(() => LoadFirst(FontLocator.Candidates(bold: true), sizes));
    }

    /// <summary>The prepared face (waited for), once; null when none was prepared or it was taken.</summary>
    public static FontFace? TakePrepared(bool bold, int[] sizes)
    {
        var task = bold ? Interlocked.Exchange(ref s_bold, null) : Interlocked.Exchange(ref s_regular, null);
        if (task is null)
            return null;
        var face = task.GetAwaiter().GetResult();
        if (face.Atlases is { } a && !a.Select(x => x.Size).SequenceEqual(sizes))
        {
            face.Free();
            return null;
        }
        return face;
    }

    /// <summary>Frees the prepared faces no painter took.</summary>
    public static void DropPrepared()
    {
        foreach (var task in new[] { Interlocked.Exchange(ref s_regular, null), Interlocked.Exchange(ref s_bold, null) })
            task?.GetAwaiter().GetResult().Free();
    }

    /// <summary>The first of <paramref name="paths"/> that reads, passes the check and rasterises at every size.</summary>
    public static FontFace LoadFirst(IReadOnlyList<string> paths, int[] sizes)
    {
        var problems = new List<string>();
        foreach (string path in paths)
        {
            // The native loader reads past the end of a damaged font and takes the process down: it only ever gets
            // bytes that were read once and checked.
            var read = Storage.BoundedFile.Read(path, FontFileCheck.MaxBytes, out byte[] bytes, out string problem);
            if (read != Storage.BoundedReadResult.Read)
            {
                if (read != Storage.BoundedReadResult.Missing)
                    problems.Add($"Font {path} cannot be read ({problem}); trying the next one");
                continue;
            }
            if (FontFileCheck.Problem(bytes) is { } damage)
            {
                problems.Add($"Font {path} is damaged ({damage}); trying the next one");
                continue;
            }
            var cps = FontCodepoints.All();
            var atlases = new FontAtlas[sizes.Length];
            bool ok = true;
            for (int i = 0; i < sizes.Length && ok; i++)
            {
                var made = FontAtlas.Make(bytes, sizes[i], cps);
                if (made is null)
                    ok = false;
                else
                    atlases[i] = made;
            }
            if (ok)
                return new FontFace(path, bytes, atlases, problems);
            foreach (var a in atlases)
                a?.Free();
            problems.Add($"Font {path} could not be loaded; trying the next one");
        }
        return new FontFace(null, null, null, problems);
    }

    /// <summary>Frees the atlases not uploaded.</summary>
    public void Free()
    {
        foreach (var a in Atlases ?? [])
            a.Free();
    }
}
