using System.Text;
using NearMiss.Platform;

namespace NearMiss.Fuzz.Targets;

/// <summary>An input script (--script) parsed; <see cref="ScriptFormatException"/> is the clean refusal.</summary>
public static class ScriptTarget
{
    public static void Run(byte[] bytes)
    {
        try { InputScript.Parse(Encoding.UTF8.GetString(bytes), "fuzz.script"); }
        catch (ScriptFormatException) { }
    }
}
