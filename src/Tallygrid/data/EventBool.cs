/*
 * Fixes the generic event's argument to bool; listener handling is all inherited.
 */
namespace Tallygrid.Data;

public sealed class EventBool : GameEvent<bool>
{
}
