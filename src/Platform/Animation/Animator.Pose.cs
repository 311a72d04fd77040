/*
 * Builds each frame's pose in arrays first and touches the transforms only at the end. Pose starts
 * from the rest pose and lays the layers over it in order, each one sampled from its clip, faded
 * from its snapshot and mixed in by weight; Write then copies the result out. Snapshot goes the
 * other way, storing the transforms' present values when a fade begins. The arrays are indexed by
 * binding, with positions and scales in the V arrays and rotations in the Q arrays.
 */
namespace Railshot.Platform.Animation;

// Writing the blended pose of every layer onto the bound transforms.
public sealed partial class Animator
{
    /// <summary>
    /// Reads the transforms rather than the layer's own pose, so a fade starts from what was last
    /// shown, even in the middle of another fade.
    /// </summary>
    private void Snapshot(int l)
    {
        var touches = _controller!.Layers[l].Touches;
        var bindings = _controller.Bindings;
        for (int b = 0; b < bindings.Length; b++)
        {
            if (!touches[b] || _targets[b] is not { } t || t.IsDestroyed) continue;
            switch (bindings[b].Property)
            {
                case ClipProperty.Position: _fromV[l][b] = t.localPosition; break;
                case ClipProperty.Scale: _fromV[l][b] = t.localScale; break;
                default: _fromQ[l][b] = t.localRotation; break;
            }
        }
    }

    private void Pose()
    {
        var c = _controller!;
        var bindings = c.Bindings;
        int n = bindings.Length;
        Array.Copy(_restV, _poseV, n);
        Array.Copy(_restQ, _poseQ, n);
        for (int l = 0; l < _layers.Length; l++)
        {
            ref var run = ref _layers[l];
            var layer = c.Layers[l];
            var touches = layer.Touches;
            // The first layer has nothing below it to mix with, so its stored weight is not used.
            float weight = l == 0 ? 1f : run.Weight;
            if (weight <= 0f) continue;

            // Unanimated properties fall back to the rest pose.
            for (int b = 0; b < n; b++)
            {
                if (!touches[b]) continue;
                // Resets what the previous layer left in these shared buffers; a property the
                // current clip lacks then pulls toward rest.
                _layerV[b] = _restV[b];
                _layerQ[b] = _restQ[b];
            }
            var clip = layer.States[run.State].Clip;
            if (clip is not null)
            {
                // Run time is not wrapped elsewhere: at 5 s a looping 2 s clip is sampled at 1 s,
                // and one that does not loop holds its end at 2 s.
                float t = clip.Loop ? MathUtil.Repeat(run.Time, clip.Length) : Math.Clamp(run.Time, 0f, clip.Length);
                foreach (var curve in clip.Curves)
                {
                    int b = curve.Binding;
                    var v = curve.Evaluate(t);
                    switch (curve.Property)
                    {
                        case ClipProperty.Position: _layerV[b] = clip.Additive ? _restV[b] + v : v; break;
                        case ClipProperty.Scale: _layerV[b] = clip.Additive ? _restV[b] * v : v; break;
                        default:
                            // Rotation curves hold Euler angles, so they are turned into a
                            // quaternion before any blending.
                            var q = Rotations.Euler(v);
                            _layerQ[b] = clip.Additive ? _restQ[b] * q : q;
                            break;
                    }
                }
            }
            // 0.1 s into a 0.4 s fade gives 0.25, a quarter of the way from snapshot to clip. No
            // fade counts as 1.
            float fade = run.Fading && run.FadeDuration > 0f ? MathUtil.Clamp01(run.FadeTime / run.FadeDuration) : 1f;
            for (int b = 0; b < n; b++)
            {
                if (!touches[b]) continue;
                var v = _layerV[b];
                var q = _layerQ[b];
                if (fade < 1f)
                {
                    v = Vector3.Lerp(_fromV[l][b], v, fade);
                    q = Quaternion.Slerp(_fromQ[l][b], q, fade);
                }
                if (weight < 1f)
                {
                    // Mixes over what the lower layers produced: 10 below and 20 here at weight
                    // 0.25 gives 12.5.
                    v = Vector3.Lerp(_poseV[b], v, weight);
                    q = Quaternion.Slerp(_poseQ[b], q, weight);
                }
                _poseV[b] = v;
                _poseQ[b] = q;
            }
        }
    }

    private void Write()
    {
        var bindings = _controller!.Bindings;
        var root = transform;
        for (int b = 0; b < bindings.Length; b++)
        {
            var t = _targets[b];
            if (t is null || t.IsDestroyed) continue;
            // A piece knocked off the rig is no longer ours to pose.
            if (!ReferenceEquals(t, root) && !t.IsChildOf(root)) continue;
            switch (bindings[b].Property)
            {
                case ClipProperty.Position:
                    // Equal values are not written, so a still pose sets nothing on the transform.
                    if (t.localPosition != _poseV[b]) t.localPosition = _poseV[b];
                    break;
                case ClipProperty.Scale:
                    if (t.localScale != _poseV[b]) t.localScale = _poseV[b];
                    break;
                default:
                    if (t.localRotation != _poseQ[b]) t.localRotation = _poseQ[b];
                    break;
            }
        }
    }
}
