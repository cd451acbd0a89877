/*
 * Turns the simulated state of the car into what is drawn and heard each frame. OnUpdate poses the
 * four wheels first, then sets lights and sounds, and lastly emits smoke. It reads the wheel
 * states, powertrain, steering angle and velocity that the class shares, and writes back only
 * wheel spin and its own smoke count. Scene parts that are null are skipped, so a car may lack any
 * of them.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

// What the player sees and hears of the physics: wheels on their springs, steering and spinning,
// brake and reverse lights, engine revs, tyre squeal and smoke. Runs once a frame, after the steps.
public sealed partial class VehicleController : IFrameUpdate
{
    private static readonly Color s_brakeOn = new(255, 40, 30);
    private static readonly Color s_brakeOff = new(110, 16, 14);
    private static readonly Color s_reverseOn = new(255, 255, 240);
    private static readonly Color s_reverseOff = new(120, 120, 120);
    /// <summary>
    /// Fraction of a puff still owed, carried between frames and shared by the four wheels; below 1
    /// after each wheel's turn.
    /// </summary>
    private float _smokeDue;
    private bool _brakeLightsOn;

    public void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        // Passed by ref because the spin rate and angle must persist in the array; a copy would
        // lose them every frame.
        UpdateWheel(WheelFL, ref _wheels[FrontLeft], dt);
        UpdateWheel(WheelFR, ref _wheels[FrontRight], dt);
        UpdateWheel(WheelRL, ref _wheels[RearLeft], dt);
        UpdateWheel(WheelRR, ref _wheels[RearRight], dt);
        UpdateLights();
        UpdateSounds();
        if (dt > 0) UpdateSmoke(dt);
    }

    private void UpdateWheel(SceneObject? pivot, ref WheelState w, float dt)
    {
        if (pivot is null) return;
        var travel = HandlingProfile.For(Settings.Preset).SuspensionTravel;
        // Zero compression hangs the wheel a full travel below its mount; compression equal to the
        // travel puts it at the mount.
        var drop = travel - w.Compression;
        pivot.Transform.LocalPosition = new Vector3(w.Mount.X, w.Mount.Y - drop, w.Mount.Z);
        // Turning right is a negative turn about +Y.
        pivot.Transform.LocalRotation = w.IsFront ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_steerAngle) : Quaternion.Identity;
        // An airborne wheel loses about 80% of its spin rate per second; the floor of 0 stops a
        // frame over 1.25 s from reversing it.
        if (!w.Grounded) w.SpinRate *= MathF.Max(0f, 1f - 0.8f * dt);
        w.SpinAngle = (w.SpinAngle + w.SpinRate * dt) % (2f * MathF.PI);
        var children = pivot.Children;
        // Spin goes on the first child, apart from the pivot's steering, so child order matters.
        if (children.Count > 0)
            children[0].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
    }

    private void UpdateLights()
    {
        if (BrakeLights is { } b)
        {
            b.Material.Tint = _brakeLightsOn ? s_brakeOn : s_brakeOff;
            b.Material.Emission = _brakeLightsOn ? 1f : 0.1f;
        }
        if (ReverseLights is { } r)
        {
            var reversing = _powertrain.Gear < 0;
            r.Material.Tint = reversing ? s_reverseOn : s_reverseOff;
            r.Material.Emission = reversing ? 0.9f : 0f;
        }
    }

    private void UpdateSounds()
    {
        if (EngineSound is { } engine)
        {
            var revs = (_powertrain.Rpm - Powertrain.IdleRpm) / (Powertrain.RedlineRpm - Powertrain.IdleRpm);
            // The engine loop is recorded at about 1,300 rpm idle; 0.6× .. 2.5× spans idle to the redline.
            engine.Pitch = 0.6f + 1.9f * Math.Clamp(revs, 0f, 1f);
            engine.Volume = 0.3f + 0.35f * _applied.Gas;
        }
        if (SkidSound is { } skid)
        {
            // Slip counts only while a wheel touches the ground, so a flying car is silent.
            var slip = GroundedWheels > 0 ? TyreSlip : 0f;
            if (slip > 0.2f)
            {
                skid.Volume = 0.25f + 0.6f * slip;
                if (!skid.IsPlaying)
                {
                    skid.Loop = true;
                    skid.Play();
                }
            }
            else if (skid.IsPlaying) skid.Stop();
        }
    }

    private void UpdateSmoke(float dt)
    {
        if (Smoke is not { } smoke) return;
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded || w.Slip < 0.35f) continue;
            // A wheel at slip 1 owes 24 puffs a second, or 0.4 in a 1/60 s frame.
            _smokeDue += w.Slip * 24f * dt;
            while (_smokeDue >= 1f)
            {
                _smokeDue -= 1f;
                var drift = new Vector3((float)Host.Random.NextDouble() - 0.5f, 0.6f, (float)Host.Random.NextDouble() - 0.5f);
                smoke.Emit(w.ContactPoint + Vector3.UnitY * 0.1f, drift + _velocity * 0.2f, 1.4f, 0.35f,
                    new Color(220, 220, 220, 150), new Color(200, 200, 200, 0), grow: 1.2f);
            }
        }
    }
}
