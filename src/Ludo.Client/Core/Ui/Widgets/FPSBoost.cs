using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>Holds the frame rate at 60 while its object is active; restores the device's rate after.</summary>
public class FPSBoost : Component
{
    const int BoostedFrameRate = 60;

    protected override void OnEnable() => Application.targetFrameRate = BoostedFrameRate;

    protected override void Update() => Application.targetFrameRate = BoostedFrameRate;

    protected override void OnDisable()
    {
        if (DeviceManager.Existing is { } device)
            Application.targetFrameRate = device.GetTargetFPS();
    }
}
