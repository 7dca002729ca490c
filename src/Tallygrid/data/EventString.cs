/*
 * Hands listeners the raised string as given, through the inherited Invoke.
 */
namespace Tallygrid.Data;

public sealed class EventString : GameEvent<string>
{
}
