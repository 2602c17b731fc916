using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Hub;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Hub;

/// <summary>
/// A bare hub: the boat position at x = 5, the lighthouse position at x = -5 (each with a 2 x 2 volume), the two
/// avatars "Player1" and "Player2" standing clear of both, the role bookkeeping, and the map as a scene to go to.
/// </summary>
internal sealed class HubFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public SelectPlayerPosition boat = null!, lighthouse = null!;
    public GameObject player1 = null!, player2 = null!;
    public GameObject camera1 = null!, camera2 = null!;
    public HubContext context = null!;
    public readonly List<string> heard = [];

    public HubFixture()
    {
        EventBus.ResetForTests();
        Prefs.UseInMemory();
        host.World.Scenes.Register(SceneChangeContext.LevelSelect, _ => { });
        host.LoadNow("Hub", _ =>
        {
            boat = Position("Boat Position", SelectPlayerPosition.PlayerPosition.Boat, 5f);
            lighthouse = Position("Lighthouse Position", SelectPlayerPosition.PlayerPosition.Lighthouse, -5f);
            player1 = Avatar(HubInteractable.Player1Name, new Vector3(0f, 0f, -3f));
            player2 = Avatar("Player2", new Vector3(0f, 0f, 3f));
            camera1 = new GameObject(HubInteractable.Player1CameraName);
            camera2 = new GameObject("Player2Camera");
            context = new GameObject("Hub Context").AddComponent<HubContext>();
        });
        EventBus.AddListener<HubEvent>((_, e) => heard.Add($"{e.GetType().Name}({Who(e)})"), true);
        host.Step();
    }

    private static string Who(HubEvent e) => e switch
    {
        HubEvent.SelectBoatEvent s => s.player.ToString(),
        HubEvent.SelectLighthouseEvent s => s.player.ToString(),
        HubEvent.CancelBoatSelectEvent s => s.player.ToString(),
        HubEvent.CancelLighthouseSelectEvent s => s.player.ToString(),
        _ => "",
    };

    public static SelectPlayerPosition Position(string name, SelectPlayerPosition.PlayerPosition kind, float x)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var position = go.AddComponent<SelectPlayerPosition>();
        position.position = kind;
        position.player1WaitForScreen = new GameObject(name + " Wait 1");
        position.player2WaitForScreen = new GameObject(name + " Wait 2");
        position.player1WaitForScreen.SetActive(false);
        position.player2WaitForScreen.SetActive(false);
        var trigger = new GameObject(name + " Trigger", go.Transform);
        trigger.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        trigger.AddComponent<HubTrigger>();
        return position;
    }

    public static GameObject Avatar(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<RigidBody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        return go;
    }

    /// <summary>Walks an avatar to <paramref name="x"/> on the line z = 0 (or away to z = 4) and lets the triggers see it.</summary>
    public void Walk(GameObject avatar, float x, bool away = false)
    {
        avatar.Transform.Position = new Vector3(x, 0f, away ? 4f : 0f);
        host.Step(2);
    }

    public bool Tap(SelectPlayerPosition position, GameObject camera) => position.Interact(HubInteractable.PlayerOfCamera(camera));

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
        // The store is the process's: a role left in it would swap the keys of the next test's level.
        Prefs.UseInMemory();
    }
}
