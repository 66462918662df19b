namespace Orvane.Engine.Core;

/// <summary>
/// The "exists once" rule of the long-lived services. In Awake:
/// <code>if (!SingleInstance.Claim(this, ref _instance)) return;</code>
/// The first claimant becomes the instance and its object tree is kept across scene loads; a later copy
/// has its own object destroyed (it gets no OnEnable, Start or Update) and the instance stays. A
/// destroyed (or doomed) instance leaves the slot free for the next claimant; call
/// <see cref="Release{T}"/> from OnDestroy to clear the field at once.
/// </summary>
public static class SingleInstance
{
    public static bool Claim<T>(T candidate, ref T? instance)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (ReferenceEquals(instance, candidate))
        {
            return true;
        }

        if (instance == null || instance.IsDestroyed || instance.IsDestroyQueued)
        {
            instance = candidate;
            GameObject.DontDestroyOnLoad(candidate.GameObject);
            return true;
        }

        GameObject.Destroy(candidate.GameObject);
        return false;
    }

    /// <summary>Empties the slot when <paramref name="candidate"/> holds it.</summary>
    public static void Release<T>(T candidate, ref T? instance)
        where T : Component
    {
        if (ReferenceEquals(instance, candidate))
        {
            instance = null;
        }
    }
}
