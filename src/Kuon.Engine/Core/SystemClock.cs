/*
 * Reads the machine's clock afresh on each access; Zone stays IClock's local default.
 */
namespace Kuon.Engine.Core;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}
