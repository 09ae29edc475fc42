using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Shooter;
using Controller = Plantas.Shooter.Controller;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Shooter;

/// <summary>
/// The shipped game booted into "Scene5", the straw shooter, through the boot scene's shell: taps
/// are aimed at world points through the level's camera, as a player's finger lands on them.
/// </summary>
public sealed class ShooterGame : IDisposable
{
    public ShooterGame() => Game = new ContentGame(s => s.Set("levelKey", 5));

    public ContentGame Game { get; }
    public Controller Controller => Level("StrawRig").GetComponent<Controller>()!;
    public ShooterLevel Rules => Level("StrawRig").GetComponent<ShooterLevel>()!;
    public string ShotsShown => Level("ShooterHud/Shots/Value").GetComponent<TextLabel>()!.Text;
    public SceneObject Basket(int number) => Level("Basket" + number);
    public Overflow Zone(string name) => Level("Cup/" + name).GetComponent<Overflow>()!;

    public static SceneObject Level(string path) =>
        Platform.Loop.Engine.Current!.World.FindIncludingInactive(path) ?? throw new InvalidOperationException("no object " + path);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Lifts the start pause with a tap low on the screen, away from the baskets.</summary>
    public void Start() => Game.StartLevel();

    /// <summary>Presses and releases the pointer over a world point.</summary>
    public void TapWorld(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Game.Input.Position = new Vector2(screen.X, screen.Y);
        Game.Input.Pointer = true;
        Step();
        Game.Input.Pointer = false;
        Step();
    }

    /// <summary>A tap on the middle of a basket's load.</summary>
    public void TapBasket(int number) => TapWorld(Basket(number).Transform.Position + new Vector3(0, 0.4f, 0));

    /// <summary>A tap on the bare wall above the baskets, where nothing can be aimed at.</summary>
    public void TapSky() => TapWorld(new Vector3(-3.5f, 5.5f, 0));

    /// <summary>Pearls on the table, in the air or in the cup (not those still hanging in a basket or waiting in the pool).</summary>
    public int FreePearls() =>
        Platform.Loop.Engine.Current!.World.Objects.Count(o => o.Tag == Tags.Boba && o.ActiveInHierarchy && o.Parent == null);

    public void Dispose() => Game.Dispose();
}
