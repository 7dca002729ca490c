namespace Tallygrid.App;

/// <summary>A command line that cannot be run; the message is one line for the player.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}
