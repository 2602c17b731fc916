using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using static Tidelight.Game.Events.GamePlayEvent;
using static Tidelight.Game.Events.PlayerEvent;

namespace Tidelight.Game.Hud;

/// <summary>
/// A player's panel: a heart for each point of their charge's health, the spirits rescued of the level's total as
/// "2/7", the damage flash, and the pictures of their two buttons lighting while held. Everything comes from the bus.
/// </summary>
public abstract class PlayerUI : Component
{
    public Animator?[] heartAnim = [];
    public Animator? animator;
    public float damageAnimationDuration = 0.33f;
    public UiText? spiritsSavedText;
    public int spiritsSaved;
    public int spiritsToSave;

    /// <summary>Once the result shows, the count stays at what it was then (the sea may still bring spirits home behind it).</summary>
    public ResultOverlay? result;

    /// <summary>The scene whose level the panel counts for; the active scene's when empty.</summary>
    public string levelName = "";

    private DamageFlash? damageFlash;
    private float flashUntil;

    protected override void OnCreate() => Create();

    /// <summary>Listens for rescues and reads the level's total; a scene that is no numbered level counts to 1.</summary>
    protected virtual void Create()
    {
        EventBus.AddListener<SpiritRescuedEvent>(SpiritUIChange, false);
        spiritsToSave = TotalSpirits(levelName.Length > 0 ? levelName : SceneManager.ActiveScene.Name);
        WriteCounter();
    }

    /// <summary>
    /// The level's number of spirits from its data record ("LevelData/2-3"). A scene that is not a numbered level, or
    /// level 0-0 when it has no record, counts to 1; a numbered level without its record is logged and counts to 1.
    /// </summary>
    public static int TotalSpirits(string sceneName)
    {
        var pieces = sceneName.Split('-');
        if (pieces.Length != 2 || !LevelUtilities.TryParsePiece(pieces[0], out int area) || !LevelUtilities.TryParsePiece(pieces[1], out int level)) return 1;
        string name = LevelData.ResourceName(area, level);
        if (Resources.IsRegistered(name) && Resources.Load<LevelData>(name) is { } data) return data.totalSpirits;
        if (area != 0 || level != 0) Log.Error($"The level {sceneName} has no data record {name}; its panels count to 1");
        return 1;
    }

    public void SpiritUIChange(object? sender, SpiritRescuedEvent e)
    {
        if (result is { shown: true }) return;
        spiritsSaved++;
        WriteCounter();
    }

    protected void WriteCounter()
    {
        if (spiritsSavedText is not null) spiritsSavedText.Text = Counter(spiritsSaved, spiritsToSave);
    }

    /// <summary>"2/7": rescued, a slash, the total, without spaces.</summary>
    public static string Counter(int saved, int total) =>
        saved.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + total.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every heart from the remaining health on loses (those already lost again), and the damage flash starts anew.</summary>
    public void ChangePlayerHpUI<T>(object? sender, T e) where T : PlayerHealthChangedEvent
    {
        int from = Math.Max(e.remainingHealth, 0);
        for (int i = from; i < heartAnim.Length; i++) heartAnim[i]?.SetTrigger("Loss");
        animator?.SetBool("TakenDamage", true);
        flashUntil = Time.Now + damageAnimationDuration;
        if (damageFlash is null || damageFlash.panel != this) damageFlash = new DamageFlash(this);
        if (!damageFlash.Running) RunSequence(damageFlash);
    }

    /// <summary>The damage flag is on from the hit until <see cref="damageAnimationDuration"/> after the last hit.</summary>
    private sealed class DamageFlash(PlayerUI owner) : Routine
    {
        public readonly PlayerUI panel = owner;

        protected override void Begin() { }

        public override bool MoveNext()
        {
            Current = null;
            if (Time.Now < panel.flashUntil) return true;
            panel.animator?.SetBool("TakenDamage", false);
            return false;
        }
    }

    /// <summary>Whether a release may still change the panel: its state machine is there and its object active.</summary>
    protected bool CanRelease => animator is not null && animator.IsAlive && animator.GameObject.ActiveInHierarchy;
}

/// <summary>The boat player's panel: the boat's hearts, the rescues, "TurningLeft" and "TurningRight" while the oars' buttons are held.</summary>
public sealed class BoatUI : PlayerUI
{
    protected override void Create()
    {
        base.Create();
        EventBus.AddListener<BoatHealthChangedEvent>(ChangePlayerHpUI, false);
        EventBus.AddListener<BoatControlLeftDownEvent>(LeftDown, false);
        EventBus.AddListener<BoatControlLeftUpEvent>(LeftUp, false);
        EventBus.AddListener<BoatControlRightDownEvent>(RightDown, false);
        EventBus.AddListener<BoatControlRightUpEvent>(RightUp, false);
    }

    private void LeftDown(object? sender, BoatControlLeftDownEvent e) => animator?.SetBool("TurningLeft", true);

    private void LeftUp(object? sender, BoatControlLeftUpEvent e)
    {
        if (CanRelease) animator!.SetBool("TurningLeft", false);
    }

    private void RightDown(object? sender, BoatControlRightDownEvent e) => animator?.SetBool("TurningRight", true);

    private void RightUp(object? sender, BoatControlRightUpEvent e)
    {
        if (CanRelease) animator!.SetBool("TurningRight", false);
    }

    /// <summary>The panel's state machine: the damage flag and the two oars' buttons.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Boat Panel");
        controller.AddBool("TakenDamage").AddBool("TurningLeft").AddBool("TurningRight");
        return PanelClose.AddClosing(controller);
    }
}

/// <summary>The lighthouse player's panel: the lighthouse's hearts, the rescues, "LeftSpeed" and "RightSpeed" at 1 while held.</summary>
public sealed class LightHouseUI : PlayerUI
{
    protected override void Create()
    {
        base.Create();
        EventBus.AddListener<LightHouseHealthChangedEvent>(ChangePlayerHpUI, false);
        EventBus.AddListener<LighthouseControlLeftDownEvent>(LeftDown, false);
        EventBus.AddListener<LighthouseControlLeftUpEvent>(LeftUp, false);
        EventBus.AddListener<LighthouseControlRightDownEvent>(RightDown, false);
        EventBus.AddListener<LighthouseControlRightUpEvent>(RightUp, false);
    }

    private void LeftDown(object? sender, LighthouseControlLeftDownEvent e) => animator?.SetFloat("LeftSpeed", 1f);

    private void LeftUp(object? sender, LighthouseControlLeftUpEvent e)
    {
        if (CanRelease) animator!.SetFloat("LeftSpeed", 0f);
    }

    private void RightDown(object? sender, LighthouseControlRightDownEvent e) => animator?.SetFloat("RightSpeed", 1f);

    private void RightUp(object? sender, LighthouseControlRightUpEvent e)
    {
        if (CanRelease) animator!.SetFloat("RightSpeed", 0f);
    }

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Lighthouse Panel");
        controller.AddBool("TakenDamage").AddFloat("LeftSpeed").AddFloat("RightSpeed");
        return PanelClose.AddClosing(controller);
    }
}

/// <summary>The state machine of one heart: full until its "Loss", then lost for good (a later "Loss" changes nothing).</summary>
public static class HeartMachine
{
    public const string Full = "Full";
    public const string Lost = "Lost";

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Heart");
        controller.AddTrigger("Loss");
        var full = controller.AddState(Full);
        var lost = controller.AddState(Lost);
        full.AddTransition(lost).WhenTrigger("Loss");
        lost.AddTransition(lost).WhenTrigger("Loss");
        return controller;
    }
}
