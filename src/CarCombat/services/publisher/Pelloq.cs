namespace Pelloq;

/// <summary>The layer's own log sink; it writes nowhere.</summary>
public static class Pelloq
{
    public static void WriteLogMessage(string message) { }
}
