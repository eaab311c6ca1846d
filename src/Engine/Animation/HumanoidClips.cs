using System.Numerics;

namespace Ashveil.Engine.Animation;

/// <summary>Weapon families with their own upper-body set, plus bare hands.</summary>
public enum HumanoidWeaponSet { Unarmed = 0, Pistol = 1, Rifle = 2, Melee = 3 }

/// <summary>
/// Procedural keyframe clips for the <see cref="HumanoidRig"/>, under the state names the roles play, and the
/// default controller built from them. Angles are Euler degrees on the nodes; a hanging limb swings forward
/// with a negative x, a body leans forward with a positive x.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Every state of the default controller's body layer.</summary>
    public static readonly string[] StateNames =
    {
        "Idle", "Idle_T", "Move_Forward", "Walk", "Move_T_F", "Move_T_L", "Move_T_B", "Move_T_R", "Sprint", "Normal",
        "Dodge", "Death", "Behitted", "Fire", "Bringin", "Bringout", "Reload1", "Reload2", "Changing", "Charge", "Slash",
        "FakeDeath_Lie1", "FakeDeath_GetUp1", "Sit", "Walk_01", "Walk_02", "Walk_03", "Sit_01", "Work_01", "Work_02", "Search01", "Search02", "Climb1",
        "ReadyToJump1", "Drop1", "StandUp1",
        "Slide_Jump", "Slide_Roll", "Birth1", "Birth2", "Lunge", "Attack", "Twitch", "Invisible_Start", "Invisible_Stop",
        "Skill_End", "Frozen", "Plane",
    };

    /// <summary>Upper-body one-shots that hand back to "Normal" when they end (on the upper layers).</summary>
    static readonly string[] s_UpperOneShots = { "Fire", "Bringin", "Bringout", "Reload1", "Reload2", "Changing", "Slash", "Behitted", "Invisible_Start", "Invisible_Stop" };

    /// <summary>Clip played by the override layer's "Normal": drives nothing, so the upper-body layer shows through.</summary>
    public const string EmptyClipName = "Empty";

    // ---- building helpers ----

    sealed class Builder
    {
        public readonly AnimationClip Clip;
        readonly float m_Length;
        readonly bool m_Loop;

        public Builder(string name, float length, bool loop)
        {
            Clip = new AnimationClip(name) { length = length, wrapMode = loop ? WrapMode.Loop : WrapMode.Once };
            m_Length = length;
            m_Loop = loop;
        }

        public Builder Rot(string node, char axis, params (float t, float v)[] keys) => Curve(node, "localEulerAngles." + axis, keys);
        public Builder Pos(string node, char axis, params (float t, float v)[] keys) => Curve(node, "localPosition." + axis, keys);
        public Builder Hold(string node, char axis, float v) => Rot(node, axis, (0, v));

        Builder Curve(string node, string property, (float t, float v)[] pts)
        {
            var keys = new Keyframe[pts.Length];
            for (int i = 0; i < pts.Length; i++) keys[i] = new Keyframe(pts[i].t, pts[i].v);
            // Tangents from the neighbours; a loop wraps round so the seam is smooth too.
            int n = keys.Length;
            for (int i = 0; i < n && n > 1; i++)
            {
                float t0, v0, t1, v1;
                if (i > 0) { t0 = keys[i - 1].time; v0 = keys[i - 1].value; }
                else if (m_Loop && n > 2) { t0 = keys[n - 2].time - m_Length; v0 = keys[n - 2].value; }
                else { t0 = keys[i].time; v0 = keys[i].value; }
                if (i < n - 1) { t1 = keys[i + 1].time; v1 = keys[i + 1].value; }
                else if (m_Loop && n > 2) { t1 = keys[1].time + m_Length; v1 = keys[1].value; }
                else { t1 = keys[i].time; v1 = keys[i].value; }
                float slope = t1 - t0 > 1e-5f ? (v1 - v0) / (t1 - t0) : 0;
                keys[i].inTangent = keys[i].outTangent = slope;
            }
            Clip.SetCurve(HumanoidRig.PathOf(node), property, new AnimationCurve(CurveInterpolation.Hermite, keys));
            return this;
        }

        /// <summary>Legs stepping: swing of the thighs, bend of the knees, a bob of the hips, over one cycle.</summary>
        public Builder Legs(float swing, float knee, float bob, bool backward = false)
        {
            float L = m_Length, s = backward ? -swing : swing;
            Rot(HumanoidRig.LegL, 'x', (0, -s), (L * 0.5f, s), (L, -s));
            Rot(HumanoidRig.LegR, 'x', (0, s), (L * 0.5f, -s), (L, s));
            // The knee bends most while the foot is in the air: the left leg's swing is the second half-cycle.
            Rot(HumanoidRig.ShinL, 'x', (0, 5), (L * 0.5f, 8), (L * 0.75f, knee), (L, 5));
            Rot(HumanoidRig.ShinR, 'x', (0, 8), (L * 0.25f, knee), (L * 0.5f, 5), (L, 8));
            Pos(HumanoidRig.Hips, 'y', (0, 0.95f), (L * 0.25f, 0.95f + bob), (L * 0.5f, 0.95f), (L * 0.75f, 0.95f + bob), (L, 0.95f));
            return this;
        }

        /// <summary>Arms swinging against the legs.</summary>
        public Builder ArmSwing(float swing, float elbow)
        {
            float L = m_Length;
            Rot(HumanoidRig.ArmL, 'x', (0, swing), (L * 0.5f, -swing), (L, swing));
            Rot(HumanoidRig.ArmR, 'x', (0, -swing), (L * 0.5f, swing), (L, -swing));
            Hold(HumanoidRig.ForearmL, 'x', elbow);
            Hold(HumanoidRig.ForearmR, 'x', elbow);
            return this;
        }

        /// <summary>Both arms up along the line of sight, a long gun at the shoulder.</summary>
        public Builder Aim(float recoil = 0, float recoilTime = 0.05f)
        {
            if (recoil == 0)
            {
                Hold(HumanoidRig.ArmR, 'x', -85); Hold(HumanoidRig.ArmL, 'x', -80);
            }
            else
            {
                Rot(HumanoidRig.ArmR, 'x', (0, -85), (recoilTime, -85 - recoil), (m_Length, -85));
                Rot(HumanoidRig.ArmL, 'x', (0, -80), (recoilTime, -80 - recoil), (m_Length, -80));
                Rot(HumanoidRig.Chest, 'x', (0, 0), (recoilTime, -recoil * 0.4f), (m_Length, 0));
            }
            Hold(HumanoidRig.ArmR, 'z', -8); Hold(HumanoidRig.ArmL, 'z', 30);
            Hold(HumanoidRig.ForearmR, 'x', -10); Hold(HumanoidRig.ForearmL, 'x', -5);
            return this;
        }
    }

    // ---- the clips ----

    /// <summary>A fresh set of every clip, keyed by name (each call builds new clips).</summary>
    public static Dictionary<string, AnimationClip> CreateClips()
    {
        var d = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        void Add(Builder b) => d[b.Clip.name] = b.Clip;
        const string H = HumanoidRig.Hips, C = HumanoidRig.Chest, Hd = HumanoidRig.Head, AL = HumanoidRig.ArmL, AR = HumanoidRig.ArmR,
            FL = HumanoidRig.ForearmL, FR = HumanoidRig.ForearmR, LL = HumanoidRig.LegL, LR = HumanoidRig.LegR,
            SL = HumanoidRig.ShinL, SR = HumanoidRig.ShinR;

        Add(new Builder("Idle", 2f, true)
            .Rot(C, 'x', (0, 0), (1, 2), (2, 0)).Rot(Hd, 'x', (0, 0), (1, -2), (2, 0))
            .Rot(AL, 'z', (0, -5), (1, -7), (2, -5)).Rot(AR, 'z', (0, 5), (1, 7), (2, 5))
            .Hold(FL, 'x', -10).Hold(FR, 'x', -10));
        Add(new Builder("Idle_T", 2f, true).Aim().Rot(C, 'x', (0, 0), (1, 2), (2, 0)));
        Add(new Builder("Walk", 1f, true).Legs(25, 40, 0.03f).ArmSwing(20, -15));
        Add(new Builder("Move_Forward", 0.7f, true).Legs(40, 70, 0.05f).ArmSwing(35, -60).Hold(C, 'x', 8));
        Add(new Builder("Sprint", 0.5f, true).Legs(50, 95, 0.06f).ArmSwing(50, -85).Hold(C, 'x', 15).Hold(Hd, 'x', -10));
        Add(new Builder("Move_T_F", 0.8f, true).Legs(28, 45, 0.03f).Aim());
        Add(new Builder("Move_T_B", 0.8f, true).Legs(22, 35, 0.03f, backward: true).Aim());
        Add(new Builder("Move_T_L", 0.8f, true).Aim()
            .Rot(LL, 'z', (0, -15), (0.4f, 8), (0.8f, -15)).Rot(LR, 'z', (0, 8), (0.4f, -15), (0.8f, 8))
            .Rot(SL, 'x', (0, 5), (0.2f, 25), (0.4f, 5), (0.8f, 5)).Rot(SR, 'x', (0, 5), (0.6f, 25), (0.8f, 5))
            .Pos(H, 'y', (0, 0.95f), (0.2f, 0.97f), (0.4f, 0.95f), (0.6f, 0.97f), (0.8f, 0.95f)));
        Add(new Builder("Move_T_R", 0.8f, true).Aim()
            .Rot(LL, 'z', (0, 15), (0.4f, -8), (0.8f, 15)).Rot(LR, 'z', (0, -8), (0.4f, 15), (0.8f, -8))
            .Rot(SL, 'x', (0, 5), (0.6f, 25), (0.8f, 5)).Rot(SR, 'x', (0, 5), (0.2f, 25), (0.4f, 5), (0.8f, 5))
            .Pos(H, 'y', (0, 0.95f), (0.2f, 0.97f), (0.4f, 0.95f), (0.6f, 0.97f), (0.8f, 0.95f)));

        // The survivors' path gaits: an easy stroll, a limp, a weary trudge.
        Add(new Builder("Walk_01", 1.3f, true).Legs(20, 30, 0.02f).ArmSwing(18, -12)
            .Rot(Hd, 'y', (0, -6), (0.65f, 6), (1.3f, -6)));
        Add(new Builder("Walk_02", 1.6f, true)
            .Rot(LL, 'x', (0, -25), (0.8f, 20), (1.6f, -25)).Rot(LR, 'x', (0, 8), (0.8f, -10), (1.6f, 8))
            .Rot(SL, 'x', (0, 5), (1.2f, 35), (1.6f, 5)).Hold(SR, 'x', 15)
            .Pos(H, 'y', (0, 0.95f), (0.8f, 0.9f), (1.6f, 0.95f))
            .Hold(C, 'z', 8).Hold(Hd, 'x', 20).Rot(AL, 'z', (0, -10), (0.8f, -14), (1.6f, -10)).Hold(AR, 'x', -20));
        Add(new Builder("Walk_03", 1.4f, true).Legs(18, 28, 0.015f).ArmSwing(10, -8).Hold(C, 'x', 14).Hold(Hd, 'x', 12));

        // The upper-body layer's rest: drives nothing, the body layer shows through. Weapon sets replace it.
        Add(new Builder("Normal", 1f, true));
        Add(new Builder(EmptyClipName, 1f, true));

        Add(new Builder("Dodge", 0.6f, false)
            .Rot(H, 'x', (0, 0), (0.45f, 360), (0.6f, 360))
            .Pos(H, 'y', (0, 0.95f), (0.15f, 0.5f), (0.45f, 0.5f), (0.6f, 0.95f))
            .Rot(LL, 'x', (0, 0), (0.1f, -100), (0.45f, -100), (0.6f, 0)).Rot(LR, 'x', (0, 0), (0.1f, -100), (0.45f, -100), (0.6f, 0))
            .Rot(SL, 'x', (0, 0), (0.1f, 120), (0.45f, 120), (0.6f, 0)).Rot(SR, 'x', (0, 0), (0.1f, 120), (0.45f, 120), (0.6f, 0))
            .Rot(AL, 'x', (0, 0), (0.1f, -60), (0.45f, -60), (0.6f, 0)).Rot(AR, 'x', (0, 0), (0.1f, -60), (0.45f, -60), (0.6f, 0)));
        Add(new Builder("Slide_Roll", 0.6f, false)
            .Rot(H, 'x', (0, 0), (0.5f, 360), (0.6f, 360))
            .Pos(H, 'y', (0, 0.95f), (0.12f, 0.45f), (0.5f, 0.45f), (0.6f, 0.95f))
            .Rot(LL, 'x', (0, 0), (0.1f, -110), (0.5f, -110), (0.6f, 0)).Rot(LR, 'x', (0, 0), (0.1f, -110), (0.5f, -110), (0.6f, 0))
            .Rot(SL, 'x', (0, 0), (0.1f, 130), (0.5f, 130), (0.6f, 0)).Rot(SR, 'x', (0, 0), (0.1f, 130), (0.5f, 130), (0.6f, 0)));
        Add(new Builder("Slide_Jump", 0.5f, false)
            .Rot(AL, 'x', (0, 0), (0.2f, -150), (0.5f, -120)).Rot(AR, 'x', (0, 0), (0.2f, -150), (0.5f, -120))
            .Rot(LL, 'x', (0, 0), (0.2f, -50), (0.5f, -30)).Rot(SL, 'x', (0, 0), (0.2f, 80), (0.5f, 40))
            .Rot(LR, 'x', (0, 0), (0.2f, -20), (0.5f, -10)).Rot(SR, 'x', (0, 0), (0.2f, 60), (0.5f, 30)));
        Add(new Builder("Death", 1.2f, false)
            .Rot(H, 'x', (0, 0), (0.3f, -10), (1f, -90), (1.2f, -90))
            .Pos(H, 'y', (0, 0.95f), (0.3f, 0.85f), (1f, 0.15f), (1.2f, 0.15f))
            .Rot(AL, 'z', (0, 0), (1f, -70), (1.2f, -70)).Rot(AR, 'z', (0, 0), (1f, 70), (1.2f, 70))
            .Rot(LL, 'x', (0, 0), (0.4f, -30), (1f, 0), (1.2f, 0)).Rot(Hd, 'x', (0, 0), (0.8f, 0), (1.2f, -15)));
        // A stunned body shaking where it stands.
        Add(new Builder("Twitch", 0.3f, true)
            .Rot(C, 'z', (0, -6), (0.15f, 6), (0.3f, -6)).Rot(Hd, 'z', (0, 8), (0.15f, -8), (0.3f, 8))
            .Rot(AL, 'z', (0, -20), (0.15f, -10), (0.3f, -20)).Rot(AR, 'z', (0, 20), (0.15f, 10), (0.3f, 20)));
        // Caught in ice: hunched, arms held stiff before it, still until the frost lets go.
        Add(new Builder("Frozen", 1f, true)
            .Hold(C, 'x', 12).Hold(Hd, 'x', 10).Hold(AL, 'x', -40).Hold(AR, 'x', -40).Hold(FL, 'x', -70).Hold(FR, 'x', -70)
            .Hold(AL, 'z', 15).Hold(AR, 'z', -15));
        // A short hunch as the body fades out, and a straightening as it comes back.
        Add(new Builder("Invisible_Start", 0.5f, false).Rot(C, 'x', (0, 0), (0.25f, 20), (0.5f, 0)));
        Add(new Builder("Invisible_Stop", 0.5f, false).Rot(C, 'x', (0, 0), (0.25f, -10), (0.5f, 0)));
        Add(new Builder("Behitted", 0.4f, false)
            .Rot(C, 'x', (0, 0), (0.08f, -15), (0.4f, 0)).Rot(Hd, 'x', (0, 0), (0.08f, -20), (0.4f, 0))
            .Rot(AL, 'x', (0, 0), (0.08f, 15), (0.4f, 0)).Rot(AR, 'x', (0, 0), (0.08f, 15), (0.4f, 0)));
        Add(new Builder("Fire", 0.3f, false).Aim(recoil: 12));
        Add(new Builder("Bringin", 0.5f, false)
            .Rot(AR, 'x', (0, -85), (0.5f, -35)).Rot(FR, 'x', (0, -10), (0.5f, -35))
            .Rot(AL, 'x', (0, -80), (0.5f, -25)).Rot(FL, 'x', (0, -5), (0.5f, -40)).Hold(AL, 'z', 30));
        Add(new Builder("Bringout", 0.5f, false)
            .Rot(AR, 'x', (0, -35), (0.5f, -85)).Rot(FR, 'x', (0, -35), (0.5f, -10))
            .Rot(AL, 'x', (0, -25), (0.5f, -80)).Rot(FL, 'x', (0, -40), (0.5f, -5)).Hold(AL, 'z', 30));
        Add(new Builder("Reload1", 1.2f, false)
            .Hold(AR, 'x', -60).Hold(FR, 'x', -20)
            .Rot(AL, 'x', (0, -80), (0.3f, -20), (0.6f, -20), (0.9f, -70), (1.2f, -80))
            .Rot(FL, 'x', (0, -5), (0.3f, -90), (0.6f, -90), (0.9f, -30), (1.2f, -5))
            .Rot(Hd, 'x', (0, 0), (0.3f, 15), (0.9f, 15), (1.2f, 0)));
        Add(new Builder("Reload2", 1.2f, false)
            .Hold(AR, 'x', -40).Hold(FR, 'x', -40)
            .Rot(AL, 'x', (0, -30), (0.3f, 0), (0.6f, 0), (0.9f, -40), (1.2f, -30))
            .Rot(FL, 'x', (0, -40), (0.3f, -100), (0.6f, -100), (0.9f, -50), (1.2f, -40))
            .Rot(Hd, 'x', (0, 0), (0.3f, 20), (0.9f, 20), (1.2f, 0)));
        Add(new Builder("Changing", 0.6f, false)
            .Rot(AR, 'x', (0, -60), (0.25f, 10), (0.35f, 10), (0.6f, -60)).Rot(AR, 'z', (0, 0), (0.3f, 20), (0.6f, 0))
            .Rot(FR, 'x', (0, -20), (0.3f, -70), (0.6f, -20)));
        Add(new Builder("Charge", 0.8f, true)
            .Hold(C, 'x', 25).Pos(H, 'y', (0, 0.8f), (0.4f, 0.78f), (0.8f, 0.8f))
            .Hold(LL, 'x', -30).Hold(LR, 'x', -20).Hold(SL, 'x', 50).Hold(SR, 'x', 45)
            .Rot(AR, 'x', (0, 30), (0.4f, 40), (0.8f, 30)).Hold(AL, 'x', -40).Hold(FR, 'x', -30));
        Add(new Builder("Slash", 0.5f, false)
            .Rot(AR, 'x', (0, -160), (0.15f, -170), (0.3f, -20), (0.5f, -40)).Rot(AR, 'z', (0, -20), (0.3f, 30), (0.5f, 10))
            .Rot(FR, 'x', (0, -40), (0.3f, 0), (0.5f, -10))
            .Rot(C, 'y', (0, -30), (0.3f, 30), (0.5f, 10)));
        Add(new Builder("FakeDeath_Lie1", 2f, true)
            .Hold(H, 'x', 90).Pos(H, 'y', (0, 0.15f), (1, 0.15f), (2, 0.15f))
            .Hold(AL, 'x', -170).Rot(AR, 'x', (0, -170), (1, -160), (2, -170)).Rot(AR, 'z', (0, 5), (1, 12), (2, 5))
            .Hold(Hd, 'x', -30));
        Add(new Builder("FakeDeath_GetUp1", 1.6f, false)
            .Rot(H, 'x', (0, 90), (0.6f, 60), (1.2f, 20), (1.6f, 0))
            .Pos(H, 'y', (0, 0.15f), (0.6f, 0.45f), (1.2f, 0.8f), (1.6f, 0.95f))
            .Rot(LL, 'x', (0, 0), (0.6f, -90), (1.2f, -40), (1.6f, 0)).Rot(SL, 'x', (0, 0), (0.6f, 110), (1.2f, 50), (1.6f, 0))
            .Rot(LR, 'x', (0, 0), (0.8f, -70), (1.6f, 0)).Rot(SR, 'x', (0, 0), (0.8f, 90), (1.6f, 0))
            .Rot(AL, 'x', (0, -170), (0.5f, -60), (1f, -20), (1.6f, 0)).Rot(AR, 'x', (0, -170), (0.5f, -60), (1f, -20), (1.6f, 0)));
        Add(new Builder("Sit", 2f, true)
            .Pos(H, 'y', (0, 0.5f), (1, 0.5f), (2, 0.5f)).Hold(LL, 'x', -90).Hold(LR, 'x', -90).Hold(SL, 'x', 90).Hold(SR, 'x', 90)
            .Hold(AL, 'x', -30).Hold(AR, 'x', -30).Hold(FL, 'x', -40).Hold(FR, 'x', -40).Rot(C, 'x', (0, 5), (1, 8), (2, 5)));
        // Camp chores: sitting by the fire, hammering at a bench, sorting on a rack.
        Add(new Builder("Sit_01", 2.4f, true)
            .Pos(H, 'y', (0, 0.45f), (1.2f, 0.46f), (2.4f, 0.45f)).Hold(LL, 'x', -85).Hold(LR, 'x', -85).Hold(SL, 'x', 85).Hold(SR, 'x', 85)
            .Hold(AL, 'x', -45).Hold(AR, 'x', -45).Hold(FL, 'x', -60).Hold(FR, 'x', -60)
            .Rot(C, 'x', (0, 15), (1.2f, 20), (2.4f, 15)).Rot(Hd, 'y', (0, -10), (1.2f, 10), (2.4f, -10)));
        Add(new Builder("Work_01", 0.8f, true)
            .Hold(C, 'x', 20).Hold(Hd, 'x', 15).Hold(AL, 'x', -50).Hold(FL, 'x', -40)
            .Rot(AR, 'x', (0, -140), (0.3f, -60), (0.8f, -140)).Rot(FR, 'x', (0, -70), (0.3f, -10), (0.8f, -70)));
        Add(new Builder("Work_02", 1.6f, true)
            .Hold(C, 'x', 10).Rot(Hd, 'y', (0, -25), (0.8f, 25), (1.6f, -25))
            .Rot(AL, 'x', (0, -80), (0.8f, -100), (1.6f, -80)).Rot(AR, 'x', (0, -100), (0.8f, -80), (1.6f, -100))
            .Hold(FL, 'x', -60).Hold(FR, 'x', -60).Rot(AL, 'z', (0, -10), (0.8f, -25), (1.6f, -10)));
        // Seated in the helicopter, one hand up on the grab strap, swaying with the flight.
        Add(new Builder("Plane", 2f, true)
            .Pos(H, 'y', (0, 0.5f), (1, 0.52f), (2, 0.5f)).Hold(LL, 'x', -90).Hold(LR, 'x', -90).Hold(SL, 'x', 90).Hold(SR, 'x', 90)
            .Hold(AR, 'x', -160).Hold(FR, 'x', -20).Hold(AL, 'x', -30).Hold(FL, 'x', -50)
            .Rot(C, 'z', (0, -3), (1, 3), (2, -3)));
        Add(new Builder("Search01", 1.5f, true)
            .Pos(H, 'y', (0, 0.7f), (0.75f, 0.68f), (1.5f, 0.7f)).Hold(LL, 'x', -50).Hold(LR, 'x', -50).Hold(SL, 'x', 80).Hold(SR, 'x', 80)
            .Hold(C, 'x', 35).Rot(AL, 'x', (0, -60), (0.75f, -90), (1.5f, -60)).Rot(AR, 'x', (0, -90), (0.75f, -60), (1.5f, -90))
            .Hold(FL, 'x', -20).Hold(FR, 'x', -20));
        Add(new Builder("Search02", 1.5f, true)
            .Hold(C, 'x', 15).Rot(AL, 'x', (0, -70), (0.5f, -50), (1f, -80), (1.5f, -70)).Rot(AR, 'x', (0, -50), (0.5f, -80), (1f, -60), (1.5f, -50))
            .Hold(FL, 'x', -50).Hold(FR, 'x', -50).Rot(Hd, 'y', (0, -20), (0.75f, 20), (1.5f, -20)));
        Add(new Builder("Climb1", 1f, true)
            .Rot(AL, 'x', (0, -170), (0.5f, -130), (1, -170)).Rot(AR, 'x', (0, -130), (0.5f, -170), (1, -130))
            .Rot(FL, 'x', (0, -10), (0.5f, -60), (1, -10)).Rot(FR, 'x', (0, -60), (0.5f, -10), (1, -60))
            .Rot(LL, 'x', (0, -10), (0.5f, -60), (1, -10)).Rot(LR, 'x', (0, -60), (0.5f, -10), (1, -60))
            .Rot(SL, 'x', (0, 10), (0.5f, 80), (1, 10)).Rot(SR, 'x', (0, 80), (0.5f, 10), (1, 80)).Hold(C, 'x', -5));
        // Crouched on a wall top, gathering for the leap: knees fold, arms swing back, then the body tips forward.
        Add(new Builder("ReadyToJump1", 0.6f, false)
            .Pos(H, 'y', (0, 0.95f), (0.35f, 0.6f), (0.6f, 0.62f))
            .Rot(LL, 'x', (0, 0), (0.35f, -90), (0.6f, -85)).Rot(LR, 'x', (0, 0), (0.35f, -90), (0.6f, -85))
            .Rot(SL, 'x', (0, 0), (0.35f, 110), (0.6f, 105)).Rot(SR, 'x', (0, 0), (0.35f, 110), (0.6f, 105))
            .Rot(C, 'x', (0, 5), (0.35f, 35), (0.6f, 45)).Rot(AL, 'x', (0, -20), (0.35f, 40), (0.6f, 30))
            .Rot(AR, 'x', (0, -20), (0.35f, 40), (0.6f, 30)).Hold(FL, 'x', -20).Hold(FR, 'x', -20));
        // In the air: arms thrown up and out, legs trailing, held until the landing.
        Add(new Builder("Drop1", 0.4f, false)
            .Rot(AL, 'x', (0, 30), (0.4f, -120)).Rot(AR, 'x', (0, 30), (0.4f, -120))
            .Rot(AL, 'z', (0, 0), (0.4f, -30)).Rot(AR, 'z', (0, 0), (0.4f, 30))
            .Rot(LL, 'x', (0, -85), (0.4f, -30)).Rot(LR, 'x', (0, -85), (0.4f, 10))
            .Rot(SL, 'x', (0, 105), (0.4f, 60)).Rot(SR, 'x', (0, 105), (0.4f, 40)).Rot(C, 'x', (0, 45), (0.4f, 10)));
        // Landed in a crouch, one hand down, pushing up to stand.
        Add(new Builder("StandUp1", 0.7f, false)
            .Pos(H, 'y', (0, 0.55f), (0.3f, 0.6f), (0.7f, 0.95f))
            .Rot(LL, 'x', (0, -95), (0.7f, 0)).Rot(LR, 'x', (0, -80), (0.7f, 0))
            .Rot(SL, 'x', (0, 120), (0.7f, 0)).Rot(SR, 'x', (0, 110), (0.7f, 0))
            .Rot(C, 'x', (0, 50), (0.4f, 30), (0.7f, 10)).Rot(AL, 'x', (0, -60), (0.7f, -20)).Rot(AR, 'x', (0, -20), (0.7f, -20))
            .Hold(FL, 'x', -20).Hold(FR, 'x', -20));

        // Zombie entrances and attacks. Each one ends on a pose the gaits and the idle blend out of.
        // Rising from the ground: folded up on the heels, head down, then unbending to stand with the arms hanging forward.
        Add(new Builder("Birth1", 1.5f, false)
            .Pos(H, 'y', (0, 0.32f), (0.5f, 0.4f), (1.1f, 0.85f), (1.5f, 0.95f))
            .Rot(LL, 'x', (0, -125), (0.5f, -115), (1.1f, -30), (1.5f, 0)).Rot(LR, 'x', (0, -120), (0.5f, -110), (1.1f, -25), (1.5f, 0))
            .Rot(SL, 'x', (0, 140), (0.5f, 130), (1.1f, 45), (1.5f, 0)).Rot(SR, 'x', (0, 135), (0.5f, 125), (1.1f, 40), (1.5f, 0))
            .Rot(C, 'x', (0, 55), (0.5f, 50), (1.1f, 25), (1.5f, 10)).Rot(Hd, 'x', (0, 35), (0.7f, 20), (1.2f, -15), (1.5f, 5))
            .Rot(AL, 'x', (0, -15), (0.6f, -25), (1.5f, -40)).Rot(AR, 'x', (0, -10), (0.6f, -30), (1.5f, -35))
            .Hold(FL, 'x', -20).Hold(FR, 'x', -20));
        // Climbing up out of a hole: both arms reach high and claw down in turn while the body hauls itself up a knee at a time.
        Add(new Builder("Birth2", 1.5f, false)
            .Pos(H, 'y', (0, 0.25f), (0.45f, 0.45f), (0.9f, 0.7f), (1.3f, 0.92f), (1.5f, 0.95f))
            .Rot(AL, 'x', (0, -175), (0.3f, -150), (0.6f, -175), (0.9f, -120), (1.2f, -70), (1.5f, -45))
            .Rot(AR, 'x', (0, -150), (0.3f, -178), (0.6f, -145), (0.9f, -160), (1.2f, -80), (1.5f, -40))
            .Rot(FL, 'x', (0, -10), (0.3f, -50), (0.6f, -10), (1.5f, -20)).Rot(FR, 'x', (0, -50), (0.3f, -10), (0.6f, -50), (1.5f, -20))
            .Rot(C, 'x', (0, -10), (0.6f, 5), (1.1f, 30), (1.5f, 10)).Rot(Hd, 'x', (0, -30), (0.6f, -20), (1.1f, 10), (1.5f, 5))
            .Rot(LL, 'x', (0, -20), (0.45f, -95), (0.9f, -60), (1.3f, -10), (1.5f, 0)).Rot(SL, 'x', (0, 30), (0.45f, 110), (0.9f, 70), (1.5f, 0))
            .Rot(LR, 'x', (0, 10), (0.7f, 0), (1.1f, -70), (1.5f, 0)).Rot(SR, 'x', (0, 40), (0.7f, 60), (1.1f, 90), (1.5f, 0)));
        // A leap: gathering low, springing up and forward with the arms thrown out to grab, landing in a crouch.
        Add(new Builder("Lunge", 0.6f, false)
            .Pos(H, 'y', (0, 0.95f), (0.12f, 0.78f), (0.3f, 1.2f), (0.45f, 1.05f), (0.6f, 0.88f))
            .Rot(C, 'x', (0, 10), (0.12f, 35), (0.3f, 25), (0.6f, 20)).Rot(Hd, 'x', (0, 0), (0.12f, -15), (0.3f, -25), (0.6f, -10))
            .Rot(AL, 'x', (0, -30), (0.12f, 40), (0.3f, -95), (0.6f, -80)).Rot(AR, 'x', (0, -30), (0.12f, 40), (0.3f, -95), (0.6f, -80))
            .Rot(AL, 'z', (0, 0), (0.3f, -25), (0.6f, -10)).Rot(AR, 'z', (0, 0), (0.3f, 25), (0.6f, 10))
            .Hold(FL, 'x', -10).Hold(FR, 'x', -10)
            .Rot(LL, 'x', (0, -10), (0.12f, -45), (0.3f, -70), (0.45f, -50), (0.6f, -30))
            .Rot(SL, 'x', (0, 10), (0.12f, 70), (0.3f, 60), (0.45f, 40), (0.6f, 45))
            .Rot(LR, 'x', (0, 5), (0.12f, -35), (0.3f, 35), (0.45f, 10), (0.6f, -10))
            .Rot(SR, 'x', (0, 10), (0.12f, 60), (0.3f, 40), (0.45f, 30), (0.6f, 40)));
        // Both arms raised, brought down together across the body as the chest and head pitch in for the bite.
        Add(new Builder("Attack", 0.5f, false)
            .Rot(AL, 'x', (0, -80), (0.15f, -150), (0.3f, -45), (0.5f, -70)).Rot(AR, 'x', (0, -80), (0.15f, -150), (0.3f, -45), (0.5f, -70))
            .Rot(AL, 'z', (0, 0), (0.15f, -20), (0.3f, 25), (0.5f, 10)).Rot(AR, 'z', (0, 0), (0.15f, 20), (0.3f, -25), (0.5f, -10))
            .Rot(FL, 'x', (0, -20), (0.15f, -40), (0.3f, -5), (0.5f, -20)).Rot(FR, 'x', (0, -20), (0.15f, -40), (0.3f, -5), (0.5f, -20))
            .Rot(C, 'x', (0, 10), (0.15f, -10), (0.3f, 40), (0.5f, 15)).Rot(Hd, 'x', (0, 0), (0.15f, -20), (0.3f, 25), (0.5f, 5))
            .Pos(H, 'y', (0, 0.95f), (0.3f, 0.87f), (0.5f, 0.93f))
            .Rot(LL, 'x', (0, 0), (0.3f, -30), (0.5f, -15)).Rot(SL, 'x', (0, 5), (0.3f, 35), (0.5f, 15))
            .Rot(LR, 'x', (0, 0), (0.3f, 15), (0.5f, 5)).Rot(SR, 'x', (0, 5), (0.3f, 20), (0.5f, 10)));
        // Coming out of a rush: hunched with the arms low, straightening up to stand.
        Add(new Builder("Skill_End", 0.5f, false)
            .Rot(C, 'x', (0, 30), (0.5f, 5)).Rot(Hd, 'x', (0, -15), (0.5f, 0))
            .Rot(AL, 'x', (0, -40), (0.5f, -10)).Rot(AR, 'x', (0, -40), (0.5f, -10))
            .Pos(H, 'y', (0, 0.85f), (0.5f, 0.95f))
            .Rot(LL, 'x', (0, -30), (0.5f, 0)).Rot(SL, 'x', (0, 40), (0.5f, 0))
            .Rot(LR, 'x', (0, 10), (0.5f, 0)).Rot(SR, 'x', (0, 20), (0.5f, 0)));
        return d;
    }

    /// <summary>
    /// The default controller: layer 0 "Base" (whole body), 1 "UpBody" and 3 "UpBodyOverride" (masked to the spine
    /// and up, their one-shots returning to "Normal"), and 2 "Effect" (an empty look state "None").
    /// </summary>
    public static AnimatorController CreateController(string name = "Humanoid")
    {
        var clips = CreateClips();
        var c = new AnimatorController(name);
        c.clips.AddRange(clips.Values);
        string upper = HumanoidRig.PathOf(HumanoidRig.Spine);

        var body = c.AddLayer("Base");
        body.defaultState = "Idle";
        foreach (var s in StateNames) body.AddState(s, clips[s]);
        // A charge's strike leads into the next charge or, at the last, the recovery.
        body.AddTransition("Slash", "Charge", "Skill3_Combo", 1f);
        body.AddTransition("Slash", "Skill_End", "Skill3_Finish", 1f);

        var up = c.AddLayer("UpBody");
        up.mask.Add(upper);
        up.defaultState = "Normal";
        foreach (var s in StateNames) up.AddState(s, clips[s]);
        foreach (var s in s_UpperOneShots) up.AddTransition(s, "Normal", null, 1f);

        var fx = c.AddLayer("Effect");
        fx.defaultState = "None";
        fx.AddState("None", clips[EmptyClipName]);
        // The hero's invincible look is its shield effect; the states let the look be switched on and off.
        fx.AddState("Invincible", clips[EmptyClipName]);
        fx.AddState("Normal", clips[EmptyClipName]);

        var over = c.AddLayer("UpBodyOverride");
        over.mask.Add(upper);
        over.defaultState = "Normal";
        foreach (var s in StateNames) over.AddState(s, s == "Normal" ? clips[EmptyClipName] : clips[s]);
        foreach (var s in s_UpperOneShots) over.AddTransition(s, "Normal", null, 1f);
        return c;
    }

    /// <summary>The clip set of a weapon family over a controller: how the weapon is held, fired and aimed.</summary>
    public static AnimatorOverrideController CreateWeaponSet(RuntimeAnimatorController controller, HumanoidWeaponSet set, string? name = null)
    {
        var o = new AnimatorOverrideController(controller, name ?? set.ToString());
        const string AL = HumanoidRig.ArmL, AR = HumanoidRig.ArmR, FL = HumanoidRig.ForearmL, FR = HumanoidRig.ForearmR, C = HumanoidRig.Chest;
        switch (set)
        {
            case HumanoidWeaponSet.Unarmed:
                o["Fire"] = new Builder("Fire_Unarmed", 0.35f, false)
                    .Rot(AR, 'x', (0, -40), (0.1f, -90), (0.35f, -40)).Rot(FR, 'x', (0, -90), (0.1f, 0), (0.35f, -90))
                    .Rot(C, 'y', (0, 0), (0.1f, 20), (0.35f, 0)).Hold(AL, 'x', -40).Hold(FL, 'x', -90).Clip;
                break;
            case HumanoidWeaponSet.Pistol:
                o["Normal"] = new Builder("Normal_Pistol", 1f, true).Hold(AR, 'x', -30).Hold(FR, 'x', -30).Clip;
                o["Fire"] = new Builder("Fire_Pistol", 0.25f, false)
                    .Rot(AR, 'x', (0, -88), (0.04f, -100), (0.25f, -88)).Hold(FR, 'x', 0).Hold(AL, 'z', -5).Clip;
                o["Idle_T"] = new Builder("Idle_T_Pistol", 2f, true).Hold(AR, 'x', -88).Hold(FR, 'x', 0).Clip;
                break;
            case HumanoidWeaponSet.Rifle:
                o["Normal"] = new Builder("Normal_Rifle", 1f, true)
                    .Hold(AR, 'x', -35).Hold(FR, 'x', -35).Hold(AL, 'x', -25).Hold(FL, 'x', -40).Hold(AL, 'z', 30).Clip;
                break;
            case HumanoidWeaponSet.Melee:
                o["Normal"] = new Builder("Normal_Melee", 1f, true).Hold(AR, 'x', -20).Hold(FR, 'x', -50).Clip;
                o["Fire"] = CreateClips()["Slash"];
                o["Idle_T"] = new Builder("Idle_T_Melee", 2f, true).Hold(AR, 'x', -45).Hold(FR, 'x', -60).Hold(AL, 'x', -30).Clip;
                break;
        }
        return o;
    }
}
