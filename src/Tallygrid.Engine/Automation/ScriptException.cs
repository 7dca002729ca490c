namespace Tallygrid.Engine;

/// <summary>A script line that cannot be run; the message names the line and the reason.</summary>
public sealed class ScriptException : Exception
{
    public int Line { get; }

    public ScriptException(int line, string reason) : base($"line {line}: {reason}")
    {
        Line = line;
    }
}
