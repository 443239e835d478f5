using System.Text;

namespace NearMiss.Platform;

/// <summary>
/// Writes an output the player named (a report): a regular file, or a new one, atomically; a device such as
/// /dev/null or /dev/stdout and a pipe are written straight to, as a shell redirection would; a folder, a
/// disk or a socket is refused and left as it is.
/// </summary>
public static class OutputFile
{
    /// <summary>Why the path cannot take an output (one line), or null when it can.</summary>
    public static string? WhyNot(string path, bool pipesToo = true)
    {
        var kind = FileKinds.Of(Path.GetFullPath(path));
        return kind switch
        {
            FileKind.Missing or FileKind.Regular or FileKind.CharacterDevice or FileKind.Unknown => null,
            FileKind.Pipe when pipesToo => null,
            _ => $"{path} is {FileKinds.Describe(kind)}, not a file",
        };
    }

    public static void WriteAllText(string path, string content)
    {
        var full = Path.GetFullPath(path);
        var kind = FileKinds.Of(full);
        switch (kind)
        {
            case FileKind.CharacterDevice:
                WriteStream(new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), content);
                break;
            case FileKind.Pipe when OperatingSystem.IsLinux():
                WriteStream(NativeFiles.OpenPipeForWriting(full), content);
                break;
            default:
                if (WhyNot(path) is string why) throw new IOException(why + "; it was left as it is");
                AtomicFile.WriteAllText(full, content);
                break;
        }
    }

    private static void WriteStream(FileStream stream, string content)
    {
        using (stream)
        {
            var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(content);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush();
        }
    }
}
