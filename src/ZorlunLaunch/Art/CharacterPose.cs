namespace ZorlunLaunch.Art;

/// <summary>
/// One drawing of a character: how far the body bobs and stretches, whether the eyes are shut, how
/// the feet step and which way the character leans and looks. Lengths are in the character's own
/// units (a character stands about 100 tall).
/// </summary>
public readonly record struct CharacterPose
{
    /// <summary>Lift of the body above its feet.</summary>
    public float Bob { get; init; }

    /// <summary>Vertical stretch of the body (1 = at rest); the body gets a little narrower as it stretches.</summary>
    public float Stretch { get; init; } = 1f;

    public bool EyesClosed { get; init; }

    public float LeftFootLift { get; init; }

    public float RightFootLift { get; init; }

    /// <summary>How far the left foot is ahead (the right one is as far behind), in the walking direction (+x).</summary>
    public float Stride { get; init; }

    /// <summary>Lean of the whole figure, radians, positive towards +x (clockwise).</summary>
    public float Lean { get; init; }

    /// <summary>Where the eyes look across, -1 (left) .. 1 (right).</summary>
    public float Look { get; init; }

    /// <summary>Sideways shift of the body over the feet.</summary>
    public float Sway { get; init; }

    /// <summary>Arm swing, -1..1.</summary>
    public float ArmSwing { get; init; }

    public CharacterPose()
    {
    }

    public static CharacterPose Rest => new();

    /// <summary>The four idle drawings: a slow bob up and down, the eyes shut on the last.</summary>
    public static CharacterPose Idle(int frame) => frame switch
    {
        0 => new CharacterPose { Bob = 0f, Stretch = 1f },
        1 => new CharacterPose { Bob = 2.5f, Stretch = 1.018f },
        2 => new CharacterPose { Bob = 4f, Stretch = 1.03f },
        3 => new CharacterPose { Bob = 2.5f, Stretch = 1.018f, EyesClosed = true },
        _ => throw new ArgumentOutOfRangeException(nameof(frame), frame, "There are four idle drawings, 0..3."),
    };

    /// <summary>The four walking drawings, stepping towards +x: left foot up, both down, right foot up, both down.</summary>
    public static CharacterPose Walk(int frame) => frame switch
    {
        0 => new CharacterPose { Bob = 4f, LeftFootLift = 7f, Stride = 7f, Lean = 0.07f, Look = 0.8f, Sway = 2f, ArmSwing = 1f, Stretch = 1.02f },
        1 => new CharacterPose { Bob = 0f, Stride = 0f, Lean = 0.07f, Look = 0.8f, Sway = 0f, Stretch = 0.985f },
        2 => new CharacterPose { Bob = 4f, RightFootLift = 7f, Stride = -7f, Lean = 0.07f, Look = 0.8f, Sway = -2f, ArmSwing = -1f, Stretch = 1.02f },
        3 => new CharacterPose { Bob = 0f, Stride = 0f, Lean = 0.07f, Look = 0.8f, Sway = 0f, Stretch = 0.985f },
        _ => throw new ArgumentOutOfRangeException(nameof(frame), frame, "There are four walking drawings, 0..3."),
    };
}
