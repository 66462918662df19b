using System.ComponentModel;
using System.Numerics;
using System.Reflection;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Component = Orvane.Engine.Core.Component;

namespace OrvaneGames.Utilities;

/// <summary>
/// Small angle and vector helpers, enumeration description texts, scene-object chores and loading
/// pictures from files. Angles are in degrees unless said otherwise; everything is single precision,
/// like the rest of the game's geometry.
/// </summary>
public static class Utilities
{
    /// <summary>Radians to degrees, the factor the game's geometry has always used.</summary>
    public const float Rad2Deg = 57.29578f;

    /// <summary>
    /// Clamps a rotation given in [0, 360) as a signed angle, so a capsule tilted to 350 is "-10" and stays
    /// inside [-45, 45]; the result is back in [0, 360). Angles from 90 to 270 are clamped as they are.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < 90f || angle > 270f)
        {
            if (angle > 180f)
            {
                angle -= 360f;
            }

            if (min > 180f)
            {
                min -= 360f;
            }

            if (max > 180f)
            {
                max -= 360f;
            }
        }

        float clamped = Clamp(angle, min, max);
        return clamped < 0f ? clamped + 360f : clamped;
    }

    /// <summary>
    /// The description text of an enumeration value (its member's <see cref="DescriptionAttribute"/>);
    /// the empty string when the member has none or <paramref name="e"/> is not an enumeration value.
    /// </summary>
    public static string GetEnumDescription(object? e)
    {
        if (e is not Enum value)
        {
            return string.Empty;
        }

        Type type = value.GetType();
        string[] names = Enum.GetNames(type);
        Array values = Enum.GetValues(type);
        for (int i = 0; i < names.Length; i++)
        {
            if (!value.Equals(values.GetValue(i)))
            {
                continue;
            }

            DescriptionAttribute? description = type.GetField(names[i], BindingFlags.Public | BindingFlags.Static)
                ?.GetCustomAttribute<DescriptionAttribute>();
            if (description != null)
            {
                return description.Description;
            }
        }

        return string.Empty;
    }

    /// <summary>Rotates <paramref name="point"/> about <paramref name="pivot"/> by Euler angles (about z, then x, then y).</summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles)
    {
        var rotation = Transform.FromYawPitchRoll(angles.Y / Rad2Deg, angles.X / Rad2Deg, angles.Z / Rad2Deg);
        return pivot + Vector3.Transform(point - pivot, rotation);
    }

    /// <summary>The point of the segment from <paramref name="lineStart"/> to <paramref name="lineEnd"/> closest to <paramref name="point"/>.</summary>
    public static Vector3 ProjectPointLine(Vector3 point, Vector3 lineStart, Vector3 lineEnd)
    {
        Vector3 line = lineEnd - lineStart;
        float length = line.Length();
        Vector3 direction = length > 1e-6f ? line / length : line;
        float t = Clamp(Vector3.Dot(direction, point - lineStart), 0f, length);
        return lineStart + (direction * t);
    }

    /// <summary>
    /// Distance from <paramref name="point"/> to the infinite line through the two points (to the start
    /// point when they coincide). With <paramref name="t"/> the distance is also written to the log.
    /// </summary>
    public static float DistancePointLine(Vector3 point, Vector3 lineStart, Vector3 lineEnd, bool t = false)
    {
        Vector3 line = lineEnd - lineStart;
        float lengthSquared = line.LengthSquared();
        Vector3 projection = lengthSquared > 0f
            ? lineStart + (line * (Vector3.Dot(point - lineStart, line) / lengthSquared))
            : lineStart;
        float distance = Vector3.Distance(point, projection);
        if (t)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "distance {0} ", distance));
        }

        return distance;
    }

    /// <summary>Each component rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static Vector3Int ConvertToVectorInt(Vector3 vector) =>
        new((int)MathF.Round(vector.X), (int)MathF.Round(vector.Y), (int)MathF.Round(vector.Z));

    /// <summary>Angle between <paramref name="currentForward"/> and the direction to <paramref name="targetPoint"/>.</summary>
    public static float Degrees(Vector3 targetPoint, Vector3 currentPoint, Vector3 currentForward) =>
        AngleOfCosine(Vector3.Dot(currentForward, Normalized(targetPoint - currentPoint)));

    /// <summary>1 when the target lies on the positive side of <paramref name="fwd"/> around <paramref name="up"/>, -1 on the other, 0 straight ahead or behind.</summary>
    public static float AngleDir(Vector3 fwd, Vector3 targetDir, Vector3 up)
    {
        float side = Vector3.Dot(Vector3.Cross(fwd, targetDir), up);
        return side > 0f ? 1f : side < 0f ? -1f : 0f;
    }

    /// <summary>Angle between two unit directions.</summary>
    public static float Angle(Vector3 dir1, Vector3 dir2) => AngleOfCosine(Vector3.Dot(dir1, dir2));

    /// <summary>Whether <paramref name="dirNormal"/> is within <paramref name="angle"/> of <paramref name="forwardNormal"/> (never when behind it).</summary>
    public static bool IstBetweenTwoVectors(Vector3 forwardNormal, Vector3 dirNormal, float angle)
    {
        float cosine = Vector3.Dot(forwardNormal, dirNormal);
        return cosine >= 0f && angle >= AngleOfCosine(cosine);
    }

    /// <summary>The cells, in order, that lie ahead of <paramref name="centralPoint"/> within <paramref name="angle"/> of <paramref name="forward"/>.</summary>
    public static List<Vector3Int> CheckSpacesInRange(IReadOnlyList<Vector3Int>? avSpaces, Vector3 centralPoint, Vector3 forward, float angle)
    {
        var inRange = new List<Vector3Int>();
        if (avSpaces == null)
        {
            return inRange;
        }

        for (int i = 0; i < avSpaces.Count; i++)
        {
            Vector3Int space = avSpaces[i];
            float cosine = Vector3.Dot(forward, Normalized((Vector3)space - centralPoint));
            if (cosine >= 0f && angle >= AngleOfCosine(cosine))
            {
                inRange.Add(space);
            }
        }

        return inRange;
    }

    /// <summary>
    /// Whether a 2D direction (its angle measured from +y toward +x) lies in the arc of
    /// <paramref name="requiredArc"/> degrees around <paramref name="requiredAngle"/>: the arc's lower
    /// edge belongs to it, the upper one does not. A negative arc takes every direction.
    /// </summary>
    public static bool VectorAngleInArc(Vector2 vector, float requiredAngle, float requiredArc)
    {
        if (requiredArc < 0f)
        {
            return true;
        }

        float delta = DeltaAngle(MathF.Atan2(vector.X, vector.Y) * Rad2Deg, requiredAngle);
        float half = requiredArc / 2f;
        return -half <= delta && delta < half;
    }

    /// <summary>The signed shortest turn from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>A ray from the same origin, its direction turned by <paramref name="angleOffset"/> about <paramref name="axis"/>.</summary>
    public static Ray GetRayRotatedBy(Ray referenceRay, float angleOffset, Vector3 axis)
    {
        Vector3 unitAxis = Normalized(axis);
        if (unitAxis == Vector3.Zero)
        {
            return referenceRay;
        }

        var rotation = Quaternion.CreateFromAxisAngle(unitAxis, angleOffset / Rad2Deg);
        return new Ray(referenceRay.Origin, Vector3.Transform(referenceRay.Direction, rotation));
    }

    /// <summary>Whether the ray hits the cube of edge 1 centred on <paramref name="point"/>.</summary>
    public static bool RayInteresectsBox(Vector3 point, Ray ray) => new AxisAlignedBox(point, Vector3.One).IntersectRay(ray);

    // ---- camera and scene-object chores ----

    /// <summary>World distance between the screen pixels (0, 0) and (1, 0) at depth <paramref name="z"/>.</summary>
    public static float UnitsPerPixel(Camera camera, float z)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 origin = camera.ScreenToWorldPoint(new Vector3(0f, 0f, z));
        Vector3 next = camera.ScreenToWorldPoint(new Vector3(1f, 0f, z));
        return Vector3.Distance(origin, next);
    }

    /// <summary>Screen pixels per world unit at depth <paramref name="z"/>.</summary>
    public static float PixelsPerUnit(Camera camera, float z) => 1f / UnitsPerPixel(camera, z);

    /// <summary>
    /// A box around what <paramref name="component"/>'s object and its descendants draw: its own
    /// sprite's box (or an empty box at the origin), grown by every sprite's box on it and below,
    /// each moved by its object's local position. Boxes are in each sprite's own space, before its
    /// rotation and scale, the way mesh boxes are.
    /// </summary>
    public static Bounds GetBounds(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        SpriteRenderer? own = component.GetComponent<SpriteRenderer>();
        Bounds bounds = own != null ? LocalBox(own) : new Bounds(Vector3.Zero, Vector3.Zero);

        var renderers = new List<SpriteRenderer>();
        component.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (SpriteRenderer renderer in renderers)
        {
            Bounds box = LocalBox(renderer);
            bounds = bounds.Encapsulate(box with { Center = box.Center + renderer.Transform.LocalPosition });
        }

        return bounds;
    }

    /// <summary>Sets the layer of <paramref name="gameObject"/> and everything below it.</summary>
    public static void SetLayerRecursively(GameObject gameObject, int layer)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.Layer = layer;
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SetLayerRecursively(transform.GetChild(i).GameObject, layer);
        }
    }

    /// <summary>Destroys every direct child of <paramref name="transform"/> (at the end of the frame).</summary>
    public static void RemoveAllChildren(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Switches off every button of the loaded scenes, hidden ones included, and returns them.</summary>
    public static List<Button> DisableAllButtons() => SetAllButtons(false);

    /// <summary>Switches on every button of the loaded scenes, hidden ones included, and returns them.</summary>
    public static List<Button> EnableAllButtons() => SetAllButtons(true);

    // ---- pictures from files ----

    /// <summary>
    /// The picture in the file as a new texture, decoded by the host's image decoder; none when the
    /// file is missing or cannot be decoded (the reason goes to the log).
    /// </summary>
    public static Texture2D? LoadTexture(string FilePath)
    {
        if (string.IsNullOrWhiteSpace(FilePath) || !File.Exists(FilePath))
        {
            return null;
        }

        return ImageFiles.TryLoad(FilePath);
    }

    /// <summary>A sprite over the whole picture in the file, pivot at its bottom-left corner, sampled without smoothing; none when there is no picture.</summary>
    public static Sprite? LoadNewSprite(string FilePath, float PixelsPerUnit = 100f, SpriteMeshType spriteType = SpriteMeshType.Tight)
    {
        Texture2D? texture = LoadTexture(FilePath);
        if (texture == null)
        {
            return null;
        }

        texture.Filter = TextureFilter.Point;
        return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector2.Zero, PixelsPerUnit, texture.Name);
    }

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite ConvertTextureToSprite(Texture2D texture, float PixelsPerUnit = 100f, SpriteMeshType spriteType = SpriteMeshType.FullRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), PixelsPerUnit, texture.Name);
    }

    /// <summary>An editor drawing aid (a flat circle of segments); the game draws no gizmos, so this does nothing.</summary>
    public static void DrawGizmoCircle(Vector3 center, float radius)
    {
    }

    /// <summary>The vector at unit length; a (near) zero vector stays zero instead of becoming NaN.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    // 0 for a cosine of 1 or more; rounding past -1 still means straight behind.
    private static float AngleOfCosine(float cosine) =>
        cosine >= 1f ? 0f : MathF.Acos(MathF.Max(cosine, -1f)) * Rad2Deg;

    // Unlike Math.Clamp, never throws when min > max: limits come from designer data.
    private static float Clamp(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    private static float Repeat(float t, float length) => Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    private static Bounds LocalBox(SpriteRenderer renderer)
    {
        Vector2 size = renderer.DrawSize;
        Vector2 pivot = renderer.Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 centre = (new Vector2(0.5f, 0.5f) - pivot) * size;
        return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
    }

    private static List<Button> SetAllButtons(bool enabled)
    {
        var buttons = new List<Button>();
        GameObject.FindObjectsByType(buttons, includeInactive: true);
        foreach (Button button in buttons)
        {
            button.Enabled = enabled;
        }

        return buttons;
    }
}
