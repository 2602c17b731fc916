using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;

namespace Tidelight.Game.Hub;

/// <summary>
/// Builds player two's half of the hub: a copy of everything under this object, turned half a turn about the vertical
/// axis through it and set 10 units along the copy's forward axis, with player two's camera placed the same way against
/// player one's. Each player walks their own copy and sees the other's figure there (a shadow that follows them).
/// </summary>
/// <remarks>
/// The copies stand apart, so nothing of one reaches into the other's trigger volumes: keep the hub's content within
/// 5 units of this object along its forward axis. Shadows carry no colliders or bodies, so a player is only ever seen
/// by the volumes of their own copy. Each copy's role position knows its counterpart, so a position one player holds
/// reads as held in the other copy too.
/// </remarks>
public sealed class HubInstanceManager : Component
{
    public const float CopyDistance = 10f;
    public const string SyncWarning = "Sync gone wrong!";

    public Engine.Rendering.Camera? player1Cam;
    public Engine.Rendering.Camera? player2Cam;
    public GameObject? player1;
    public GameObject? player2;
    public GameObject? shadowPlayer1;
    public GameObject? shadowPlayer2;
    public GameObject? player2Hub;

    protected override void OnCreate()
    {
        if (player1 is not null || player2 is not null || player1Cam is not null || player2Cam is not null) BuildCopy();
    }

    /// <summary>
    /// Builds the copy (once). Runs on creation when the fields were set before (a copied template); a scene that sets
    /// them after adding the component calls it then.
    /// </summary>
    public void BuildCopy()
    {
        if (player2Hub is not null) return;
        player2Hub = new GameObject("Player2 Hub");
        player2Hub.Transform.Position = Transform.Position;
        player2Hub.Transform.Rotation = Transform.Rotation;
        Mirror(player2Hub.Transform);

        if (player2Cam is not null && player2Cam)
        {
            var cam = player2Cam.Transform;
            if (player1Cam is not null && player1Cam)
            {
                cam.Position = player1Cam.Transform.Position;
                cam.Rotation = player1Cam.Transform.Rotation;
            }
            else
            {
                cam.Position = Transform.Position;
                cam.Rotation = Transform.Rotation;
            }
            Mirror(cam);
        }

        // Player two's avatar walks the copy: it stands there where it stood here.
        if (player2 is not null && player2)
        {
            var local = player2.Transform.LocalPosition;
            player2.Transform.SetParent(player2Hub.Transform, keepWorld: false);
            player2.Transform.LocalPosition = local;
            player2.Transform.LocalRotation = Quaternion.Identity;
        }

        // Everything of this hub goes into the copy; the shadows are made afterwards, so neither hub holds a double of its
        // own player.
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            var copy = Instantiate(child.GameObject, player2Hub.Transform);
            copy.Name = child.GameObject.Name;
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
        }
        if (player1 is not null && player1) shadowPlayer1 = Shadow(player1, player2Hub.Transform);
        if (player2 is not null && player2) shadowPlayer2 = Shadow(player2, Transform);
        Pair();
    }

    /// <summary>
    /// Turns a placement half a turn about the vertical axis through this object and moves it on 10 units along the
    /// turned hub's forward axis (level, so a camera looking down keeps its height).
    /// </summary>
    private void Mirror(Transform t)
    {
        t.RotateAround(Transform.Position, Vector3.UnitY, 180f);
        var forward = Transform.Forward;
        var level = new Vector3(-forward.X, 0f, -forward.Z);
        if (level.LengthSquared() < 1e-8f) level = -Vector3.UnitZ;
        t.Position += Vector3.Normalize(level) * CopyDistance;
    }

    private static GameObject Shadow(GameObject avatar, Transform under)
    {
        var shadow = Instantiate(avatar, under);
        shadow.Name = avatar.Name + " Shadow";
        shadow.Transform.LocalPosition = avatar.Transform.LocalPosition;
        foreach (var c in shadow.GetComponentsInChildren<Collider>(true)) Gone(c);
        foreach (var b in shadow.GetComponentsInChildren<RigidBody>(true)) Gone(b);
        foreach (var a in shadow.GetComponentsInChildren<HubAvatar>(true)) Gone(a);
        shadow.AddComponent<ShadowFollower>().original = avatar;
        return shadow;
    }

    private static void Gone(Component c)
    {
        c.Enabled = false;
        Destroy(c);
    }

    /// <summary>Links every role position with its copy.</summary>
    private void Pair()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<SelectPlayerPosition>() is not { } mine) continue;
            if (Sync(child.Name, 1)?.GetComponent<SelectPlayerPosition>() is not { } theirs) continue;
            mine.counterpart = theirs;
            theirs.counterpart = mine;
        }
    }

    /// <summary>
    /// The counterpart of the hub object named <paramref name="objectName"/>: in player two's copy when
    /// <paramref name="fromPlayer"/> is 1, else in this hub. Logs "Sync gone wrong!" when there is none.
    /// </summary>
    public GameObject? Sync(string objectName, int fromPlayer)
    {
        var root = fromPlayer == 1 ? player2Hub?.Transform : Transform;
        if (root is not null)
        {
            for (int i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i).GameObject;
                if (child.Name == objectName && child.GetComponent<HubInteractable>() is not null) return child;
            }
        }
        Log.Warning(SyncWarning, this);
        return null;
    }

    /// <summary>The hub copy a scene object belongs to: 1 for this hub, 2 for player two's, 0 for neither.</summary>
    public int CopyOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == Transform) return 1;
            if (player2Hub is not null && p == player2Hub.Transform) return 2;
        }
        return 0;
    }
}

/// <summary>The other player's figure in a hub copy: it stands where that player stands in their own copy.</summary>
public sealed class ShadowFollower : Component
{
    public GameObject? original;

    protected override void OnLateUpdate()
    {
        if (original is null || !original) return;
        var t = original.Transform;
        Transform.LocalPosition = t.LocalPosition;
        Transform.LocalRotation = t.LocalRotation;
    }
}
