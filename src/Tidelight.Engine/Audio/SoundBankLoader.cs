using Tidelight.Engine.Core;

namespace Tidelight.Engine.Audio;

/// <summary>Loads the bank named <see cref="bankName"/> into the world's audio on its first frame (the name is set after it is added).</summary>
public sealed class SoundBankLoader : Component
{
    public string bankName = "";

    public bool IsLoaded { get; private set; }

    protected internal override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(bankName))
        {
            Log.Warning("A sound bank loader has no bank name", this);
            return;
        }
        // A world without audio (a headless run) has nothing to load into.
        IsLoaded = AudioSystem.Of(World)?.LoadBank(bankName) ?? false;
    }
}
