/*
 * Converts the painted art into the picture set the main scene builder reads. Build passes the
 * shared art to From, which makes one entry per ZorlunType, pairing that character's frames with
 * its own rocket's pictures and with sizes common to all rockets. Nothing is cached here, so each
 * call assembles a new set.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>Fills the main scene's picture set from the game's painted art.</summary>
internal static class PaintedArt
{
    public static MainSceneArt Build() => From(GameArt.Shared);

    public static MainSceneArt From(GameArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var characters = new Dictionary<ZorlunType, MainSceneArt.CharacterArt>();
        foreach (ZorlunType type in Enum.GetValues<ZorlunType>())
        {
            // Two types are called CharacterArt: this one, from the Art namespace, is the painted
            // source, while MainSceneArt.CharacterArt is the scene's entry filled from it below.
            Art.CharacterArt character = art.Characters[type];
            RocketArt rocket = art.Rockets[type];
            var modules = new MainSceneArt.ModuleArt[rocket.ModuleLevels];
            for (int level = 0; level < modules.Length; level++)
            {
                // The shape depends on the level alone, so modules of one level have the same body
                // size and nozzle exits for every character; only the pictures differ by rocket.
                // The array index is the level.
                ModuleShape shape = RocketArt.ModuleShape(level);
                SpritePair halves = rocket.ModuleHalves(level);
                modules[level] = new MainSceneArt.ModuleArt(rocket.Module(level), halves.Left, halves.Right, shape.BodyWidth, shape.BodyHeight, shape.NozzleExits);
            }

            // The painted door is on the capsule's right; the gangway comes from the left, so the
            // walk ends at the mirrored point.
            characters[type] = new MainSceneArt.CharacterArt
            {
                Idle = character.IdleFrames,
                Walk = character.WalkFrames,
                Icon = character.Icon,
                Capsule = rocket.Capsule,
                EmptyWindow = art.Landing.EmptyWindow,
                WindowCentre = RocketArt.CapsuleWindowCentre,
                EmptyWindowScale = RocketPainter.CapsuleWindowRadius / LandingPainter.LandingWindowRadius,
                CapsuleHeight = RocketArt.CapsuleHeight,
                CockpitEdge = RocketArt.CockpitEdge with { X = -RocketArt.CockpitEdge.X },
                CapsuleNozzle = RocketArt.CapsuleNozzleExit,
                Modules = modules,
                Flames = art.RocketFlames,
                SmallFlames = art.SmallFlames,
                BoosterLeft = rocket.BoosterLeft,
                BoosterRight = rocket.BoosterRight,
                BoosterWidth = RocketPainter.BoosterWidth / RocketPainter.PixelsPerUnit,
                BoosterNozzle = RocketArt.BoosterNozzleExit,
            };
        }

        // The same interface art serves twice: whole as the panels' source, and through its star
        // icon as the landing marker.
        UiArt ui = art.Ui;
        return new MainSceneArt
        {
            Characters = characters,
            Scenery = art.Scenery,
            LandingMarker = ui.StarIcon,
            Panels = ui,
        };
    }
}
