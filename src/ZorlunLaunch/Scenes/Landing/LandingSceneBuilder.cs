using System.Numerics;
using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Scenes.Landing;

/// <summary>
/// Builds the "Landing" scene in code: the moon's landing site under the stars, the camera rig with
/// its landing and ending views, the steering zones over the two halves of the screen, the landing
/// score, the landing panel for first-time players, the character's walk markers and the landing
/// controller, which makes the current character's capsule when the scene starts.
/// </summary>
/// <remarks>
/// The capsule comes down to the character bundle's <see cref="SpaceShipList.ZorlunsBundle.ShipEndY"/>;
/// the pad is laid under that height, so the capsule's feet touch the deck whatever the designer sets.
/// </remarks>
public static partial class LandingSceneBuilder
{
    /// <summary>Builds the scene with the painted art, the shared character data and the designer's settings.</summary>
    public static void Build(Scene scene) => Build(
        scene,
        LandingSceneArt.Shared,
        CharacterCatalog.Shared,
        DesignerSettings.Get<LandingSettings>(),
        DesignerSettings.Get<BalanceSettings>());

    /// <summary>
    /// Builds the scene. <paramref name="characters"/> is the list the session picked the character
    /// in; the landing flies that character's capsule and walks that character out.
    /// </summary>
    public static void Build(Scene scene, LandingSceneArt art, SpaceShipList characters, LandingSettings landing, BalanceSettings balance)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(landing);
        ArgumentNullException.ThrowIfNull(balance);

        // Long-lived services come from the main scene; the copies made here only stay when the
        // landing is opened directly, and then they keep music and the way back to the menu working.
        new GameObject("ScenesManager").AddComponent<ScenesManager>();
        AudioSetup.Build(GameSettings.Instance);

        SpaceShipList ships = LandingShips(characters, art, landing);
        var site = new Site(art, landing, ships.GetZorlunSpaceship().ShipEndY);

        BuildWorld(site);
        Transform cameraRig = BuildCameraRig(site);
        Markers markers = BuildMarkers(site);
        Score score = BuildInterface(site, (ZorlunType)ships.CurrentSpaceShipIndex);

        new GameObject("LandingController").AddComponent<LandingController>(c =>
        {
            c._landingSettings = landing;
            c._balanceSettings = balance;
            c._spaceShipList = ships;
            c._cameraTransform = cameraRig;
            c._zorlunStartPosition = markers.Start;
            c._zorlunEndPosition = markers.End;
            c._landingScoreContainer = score.Container;
            c._landingScoreText = score.Text;
        });
    }

    /// <summary>
    /// The landing's own character list: a bundle per kind with that kind's landing capsule and its
    /// walking drawings, the end heights of <paramref name="characters"/>, and the same current kind.
    /// </summary>
    public static SpaceShipList LandingShips(SpaceShipList characters, LandingSceneArt art, LandingSettings landing)
    {
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(landing);
        var current = (ZorlunType)characters.CurrentSpaceShipIndex;
        IReadOnlyList<Orvane.Engine.Rendering.Sprite> currentWalk = art.Walk[current];
        var ships = new SpaceShipList
        {
            CharacterZorlun = parent => LandingFigure.Build(parent, currentWalk.Count > 0 ? currentWalk[0] : null),
        };

        foreach (ZorlunType kind in Enum.GetValues<ZorlunType>())
        {
            SpaceShipList.ZorlunsBundle? shared = (int)kind < characters.Bundles.Count ? characters.Bundles[(int)kind] : null;
            ZorlunType capsuleKind = kind;
            ships._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle
            {
                AnimationSprites = art.Walk[kind],
                ZorlunIcon = shared?.ZorlunIcon,
                LandingModule = parent => LandingCapsule.Build(parent, capsuleKind, art, landing),
                ShipEndY = shared?.ShipEndY ?? landing.ShipEndY,
            });
        }

        ships.UpdateData(current, currentWalk);
        return ships;
    }

    /// <summary>Where the landing site's pieces go, worked out once from the capsule's end height.</summary>
    private sealed class Site
    {
        public Site(LandingSceneArt art, LandingSettings landing, float shipEndY)
        {
            Art = art;
            Landing = landing;
            ShipEndY = shipEndY;
            PadDeckY = shipEndY - art.CapsuleFeetBelowPivot;
            SurfaceTopY = PadDeckY - PadDeckAboveSkyline;
        }

        public LandingSceneArt Art { get; }

        public LandingSettings Landing { get; }

        /// <summary>Height of the capsule's pivot once it has landed.</summary>
        public float ShipEndY { get; }

        /// <summary>Height of the pad's deck, where the capsule's feet come to rest.</summary>
        public float PadDeckY { get; }

        /// <summary>Height of the moon's skyline behind the pad.</summary>
        public float SurfaceTopY { get; }

        public Vector3 EndingCameraPosition => new(EndingCameraOffset.X, PadDeckY + EndingCameraOffset.Y, -10f);
    }

    private readonly record struct Markers(Transform Start, Transform End);

    private readonly record struct Score(Orvane.Engine.Core.GameObject Container, Orvane.Engine.UI.Label Text);
}
