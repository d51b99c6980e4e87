using System.Runtime.InteropServices;
using System.Text.Unicode;

namespace Pista.Engine.Platform;

/// <summary>The environment and the command line as the system holds them: bytes.</summary>
/// <remarks>.NET reads them as UTF-8 and puts U+FFFD where they are not; a path made from such a text names another
/// file, and .NET has no way to name the real one (its paths are text, turned back into UTF-8 at every call). What
/// can be done is to notice, by asking the C library for the bytes.</remarks>
internal static unsafe partial class SystemText
{
    /// <summary>False when the variable <paramref name="name"/> is set to bytes that are not UTF-8 text.</summary>
    public static bool VariableIsText(string name)
    {
        if (OperatingSystem.IsWindows())
            return true; // kept as UTF-16 there: what .NET reads is what the system has
        try
        {
            byte* value = GetEnv(name);
            return value == null || Utf8.IsValid(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(value));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>False when an argument of this process's command line is bytes that are not UTF-8 text (Linux; true
    /// where that cannot be asked).</summary>
    public static bool ArgumentsAreText()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            return Utf8.IsValid(File.ReadAllBytes("/proc/self/cmdline"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial byte* GetEnv(string name);
}
