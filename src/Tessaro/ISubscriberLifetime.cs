namespace Tessaro;

/// <summary>
/// Implemented by subscribers that can be destroyed (the engine's components). The bus drops a queued
/// delivery whose subscriber was destroyed before its turn; a merely disabled subscriber still gets it.
/// </summary>
public interface ISubscriberLifetime
{
    bool IsDestroyed { get; }
}
