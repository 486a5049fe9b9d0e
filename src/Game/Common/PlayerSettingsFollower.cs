using SchoolTown.Engine;
using SchoolTown.Game.Player;

namespace SchoolTown.Game.Common;

/// <summary>
/// Carries the player's camera, far-detail and speech-bubble settings into the scene it lives in, whenever they
/// change (and once at the start). What the scene was built with is the base the settings scale.
/// </summary>
public sealed class PlayerSettingsFollower : Behaviour
{
    private int _seen = -1;
    private int _labelsSeen = -1;
    private float _fogStart, _fogEnd;
    private readonly Dictionary<Camera, float> _farPlanes = new();
    private readonly Dictionary<TextLabel3D, (float size, float pixels)> _bubbles = new();

    protected override void Start()
    {
        var rs = gameObject.scene!.renderSettings;
        _fogStart = rs.fogStart;
        _fogEnd = rs.fogEnd;
    }

    protected override void LateUpdate()
    {
        var labels = gameObject.scene!.allLabels;
        if (_seen == PlayerSettings.version && _labelsSeen == labels.Count) return;
        _seen = PlayerSettings.version;
        _labelsSeen = labels.Count;
        ApplyNow();
    }

    /// <summary>Applies the settings to the scene at once.</summary>
    public void ApplyNow()
    {
        var scene = gameObject.scene!;
        float share = PictureOptions.farShare;
        var rs = scene.renderSettings;
        rs.fogStart = _fogStart * share;
        rs.fogEnd = _fogEnd * share;
        var cams = scene.allCameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.targetTexture is not null) continue;
            if (!_farPlanes.TryGetValue(cam, out float far)) _farPlanes[cam] = far = cam.farClipPlane;
            cam.farClipPlane = far * share;
            if (cam.CompareTag("MainCamera")) cam.fieldOfView = PlayerSettings.fieldOfView;
            var follow = cam.GetComponent<PlayerCameraFollow>();
            if (follow is not null) follow.distance = PlayerSettings.cameraDistance;
        }
        float bubble = PlayerSettings.bubbleTextSize / 100f;
        var labels = scene.allLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // The persons' speech bubbles; signs and other labels keep their size.
            if (!label.richText) continue;
            if (!_bubbles.TryGetValue(label, out var b)) _bubbles[label] = b = (label.characterSize, label.minPixelHeight);
            label.characterSize = b.size * bubble;
            label.minPixelHeight = b.pixels * bubble;
        }
    }
}
