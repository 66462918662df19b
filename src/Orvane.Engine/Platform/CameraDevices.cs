namespace Orvane.Engine.Platform;

/// <summary>
/// The cameras the game can open, in the order the host listed them, and the camera permission. On
/// the desktop the permission is always granted; tests may take it away to play a refusing phone.
/// </summary>
public static class CameraDevices
{
    private static readonly List<CameraDevice> List = new();

    public static IReadOnlyList<CameraDevice> Devices => List;

    /// <summary>Whether the game may use the cameras.</summary>
    public static bool HasPermission { get; set; } = true;

    /// <summary>Whether asking grants the permission (true on the desktop).</summary>
    public static bool GrantsPermissionOnRequest { get; set; } = true;

    /// <summary>How many times the game asked.</summary>
    public static int PermissionRequests { get; private set; }

    /// <summary>Asks for the permission; on the desktop it is granted at once.</summary>
    public static void RequestPermission()
    {
        PermissionRequests++;
        if (GrantsPermissionOnRequest)
        {
            HasPermission = true;
        }
    }

    /// <summary>Adds a camera at the end of the list; names are unique.</summary>
    public static void Add(CameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (Find(device.Name) != null)
        {
            throw new ArgumentException($"a camera named '{device.Name}' is already listed", nameof(device));
        }

        List.Add(device);
    }

    /// <summary>Puts a camera at the front of the list (a picture dropped on the desktop is the camera to read); names are unique.</summary>
    public static void AddFirst(CameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (Find(device.Name) != null)
        {
            throw new ArgumentException($"a camera named '{device.Name}' is already listed", nameof(device));
        }

        List.Insert(0, device);
    }

    /// <summary>Stops and removes a camera; false when it was not listed.</summary>
    public static bool Remove(CameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!List.Remove(device))
        {
            return false;
        }

        device.Stop();
        return true;
    }

    /// <summary>The camera with this exact name, or null.</summary>
    public static CameraDevice? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var device in List)
        {
            if (string.Equals(device.Name, name, StringComparison.Ordinal))
            {
                return device;
            }
        }

        return null;
    }

    /// <summary>No cameras, permission granted, no requests counted.</summary>
    public static void ResetForTests()
    {
        foreach (var device in List)
        {
            device.Stop();
        }

        List.Clear();
        HasPermission = true;
        GrantsPermissionOnRequest = true;
        PermissionRequests = 0;
    }
}
