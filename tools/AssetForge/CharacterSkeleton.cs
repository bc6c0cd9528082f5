/*
 * Assembles the girl's bones, picture slots and animations in a single SkeletonBuilder, which
 * Build returns to its caller. Build lays out the bones first, then hangs one picture on a bone
 * for each entry of CharacterForge.SlotOrder, and finally adds the animations, each made by a
 * helper that fills a fresh AnimBuilder. The helpers refer to bones by the names given in Build,
 * so renaming a bone means renaming it in them too. Each animation begins and ends in the setup
 * pose, with its tracks closing at the same final time, so that one can follow another without a
 * jump.
 */
namespace Glimmerday.AssetForge;

/// <summary>The dressable girl's skeleton and animations; the same for every character, only the pictures differ.</summary>
public static class CharacterSkeleton
{
    /// <summary>Animation names with whether the game plays them looping; the forge README lists them for the task tables.</summary>
    public static readonly (string Name, bool Loops, string Use)[] Animations =
    {
        ("latazhuangtai", true, "messy morning idle"),
        ("suyanzhuangtai", true, "bare-faced idle"),
        ("zhanshi", false, "show pose (task type 2)"),
        ("saihong", false, "make-up: blush"),
        ("meimao", false, "make-up: eyebrows"),
        ("yanying", false, "make-up: eye shadow"),
        ("kouhong", false, "make-up: lipstick"),
        ("wave1", false, "task type 0 (AnimName \"wave\"): waves hello"),
        ("wave2", true, "idle after wave1"),
        ("twirl1", false, "task type 0 (AnimName \"twirl\"): turns round"),
        ("twirl2", true, "idle after twirl1: swaying"),
        ("hop1", false, "task type 0 (AnimName \"hop\"): three happy hops"),
        ("hop2", true, "idle after hop1: bouncing"),
        ("shy1", false, "task type 0 (AnimName \"shy\"): shy look down"),
        ("shy2", true, "idle after shy1: shy sway"),
        ("stretch1", false, "task type 3 (AnimName \"stretch\"): a big stretch"),
        ("nod1", false, "task type 3 (AnimName \"nod\"): nods twice"),
    };

    /// <summary>
    /// Does not read the Animations table: a name added, removed or renamed here must be changed
    /// there by hand, and the looping flag exists only in that table.
    /// </summary>
    public static SkeletonBuilder Build(string name)
    {
        var b = new SkeletonBuilder(name);
        // Parents are added before their children. Positions are figure-wide, not offsets from the
        // parent: hip and torso both stand at height 520. Face parts hang from the head so that
        // its moves carry them along, yet each has its own bone and can be scaled alone.
        b.Bone("root", null, 0, 0)
            .Bone("hip", "root", 0, 520)
            .Bone("torso", "hip", 0, 520)
            .Bone("chest", "torso", 0, 720)
            .Bone("neck", "chest", 0, 850)
            .Bone("head", "neck", 0, 900)
            .Bone("hair_back", "head", 0, 1300)
            .Bone("hair_front", "head", 0, 1300)
            .Bone("eyes", "head", 0, 1095)
            .Bone("brows", "head", 0, 1178)
            .Bone("mouth", "head", 0, 995)
            .Bone("blush", "head", 0, 1030)
            .Bone("arm_l", "chest", -122, 830)
            .Bone("arm_r", "chest", 122, 830)
            .Bone("leg_l", "hip", -55, 520)
            .Bone("leg_r", "hip", 55, 520)
            .Bone("foot_l", "leg_l", -60, 80)
            .Bone("foot_r", "leg_r", 60, 80)
            // The editor finds this marker directly under the root bone's object to start its face-mode sparkle at
            // the eyes; a bone deeper down would not be found there.
            .Bone("yanjing_huan", "root", 0, 1095);
        foreach (var (slot, bone, stem) in CharacterForge.SlotOrder)
        {
            // The box is looked up by the plain stem even for changeable slots, so numbered
            // variants share one position and size.
            var box = GirlArt.Boxes[stem];
            // A changeable slot starts with variant 1 (stem "x" gives "x1"); a fixed slot uses the
            // stem itself.
            var picture = CharacterForge.IsChangeable(slot) ? stem + "1" : stem;
            // Cy is negated because the art measures y downwards while the skeleton's y grows
            // upwards, as the head at 900 above the hip at 520 shows.
            b.Slot(slot, bone, picture, box.Cx, -box.Cy, box.W, box.H);
        }

        b.Animation("latazhuangtai", Idle(3.0, headSway: -5));
        b.Animation("suyanzhuangtai", Idle(3.0, headSway: 3));
        b.Animation("zhanshi", Show());
        b.Animation("saihong", MakeUp("blush", 1.25));
        b.Animation("meimao", MakeUp("brows", 1.2));
        b.Animation("yanying", EyeShadow());
        b.Animation("kouhong", MakeUp("mouth", 1.3));
        b.Animation("wave1", Wave(1.8));
        // Idle has already keyed arm_r, so this is a second set of rotation keys for that bone,
        // over the same 3 seconds; a different Idle length needs new times here.
        b.Animation("wave2", Idle(3.0, 3).Rotate("arm_r", (0, 0), (0.75, 28), (1.5, 4), (2.25, 28), (3.0, 0)));
        b.Animation("twirl1", Twirl());
        b.Animation("twirl2", Sway());
        b.Animation("hop1", Hops(3, 0.5, 70));
        b.Animation("hop2", Bounce());
        b.Animation("shy1", Shy(false));
        b.Animation("shy2", Shy(true));
        b.Animation("stretch1", Stretch());
        b.Animation("nod1", Nod());
        return b;
    }

    /// <summary>
    /// Shuts the eyes within 0.07 s and has them open again 0.16 s after the start. Needs 0 &lt; at
    /// and at + 0.16 &lt; end to keep the keys in order: Nod's 0.9 and 1.2 give 0.9, 0.97, 1.06,
    /// 1.2. It fills the eyes' scale track, so animations that key that track themselves do not
    /// call it.
    /// </summary>
    private static void Blink(AnimBuilder a, double at, double end)
    {
        a.Scale("eyes", null, (0, 1, 1), (at, 1, 1), (at + 0.07, 1, 0.1), (at + 0.16, 1, 1), (end, 1, 1));
    }

    /// <summary>
    /// Chest, head and back hair peak together at half time and are back at rest at d, which lets
    /// the breath repeat seamlessly.
    /// </summary>
    private static void Breathe(AnimBuilder a, double d)
    {
        a.Scale("chest", (0, 1, 1), (d / 2, 1.015, 1.03), (d, 1, 1));
        a.Translate("head", (0, 0, 0), (d / 2, 0, 5), (d, 0, 0));
        a.Rotate("hair_back", (0, 0), (d / 2, 1.5), (d, 0));
    }

    /// <summary>
    /// A loop that starts and ends in the setup pose: it joins without a jump, and a one-off that ends in the setup
    /// pose hands over to it without one either.
    /// </summary>
    public static AnimBuilder Idle(double d, double headSway)
    {
        var a = new AnimBuilder();
        Breathe(a, d);
        // At 70% of the loop the blink falls after the breath's peak: for 3 seconds it starts at
        // 2.1 and is over by 2.26.
        Blink(a, d * 0.7, d);
        a.Rotate("head", (0, 0), (d / 2, headSway), (d, 0));
        // The arms mirror each other: a negative angle moves arm_l outwards, a positive one arm_r.
        // The other animations keep the same signs.
        a.Rotate("arm_l", (0, 0), (d / 2, -2), (d, 0));
        a.Rotate("arm_r", (0, 0), (d / 2, 2), (d, 0));
        return a;
    }

    /// <summary>
    /// A hop, then a wave with the right arm while head and hip lean opposite ways; the last keys
    /// all fall at 2.4.
    /// </summary>
    private static AnimBuilder Show()
    {
        var a = new AnimBuilder();
        a.Translate("root", (0, 0, 0), (0.25, 0, 70), (0.5, 0, 0), (2.4, 0, 0));
        // The squash peaks at 0.45, just before the feet land at 0.5, and is gone by 0.6.
        a.Scale("root", (0, 1, 1), (0.45, 1.04, 0.95), (0.6, 1, 1), (2.4, 1, 1));
        // The waving hand stays clear of the head: past about 135 degrees it would slip behind the hair.
        a.Rotate("arm_r", (0, 0), (0.35, 130), (0.7, 105), (1.05, 130), (1.4, 105), (1.75, 130), (2.4, 0));
        a.Rotate("arm_l", (0, 0), (0.4, -25), (2.0, -25), (2.4, 0));
        a.Rotate("head", (0, 0), (0.5, 7), (1.9, 7), (2.4, 0));
        a.Rotate("hip", (0, 0), (0.6, -3), (1.9, -3), (2.4, 0));
        Blink(a, 1.6, 2.4);
        return a;
    }

    /// <summary>
    /// Pulses the given face bone twice, at 0.3 and more weakly at 0.9, while the right arm is
    /// raised. d must be above 0.9 or the closing keys fall out of order. The bone must not be
    /// "eyes", whose scale is keyed here for a blink.
    /// </summary>
    private static AnimBuilder MakeUp(string bone, double d)
    {
        var a = new AnimBuilder();
        // The tilt is held until 0.3 s before the end: with d = 1.2 it lasts from 0.3 to 0.9.
        a.Rotate("head", (0, 0), (0.3, -6), (d - 0.3, -6), (d, 0));
        a.Scale(bone, (0, 1, 1), (0.3, 1.2, 1.2), (0.6, 1, 1), (0.9, 1.12, 1.12), (d, 1, 1));
        a.Scale("eyes", null, (0, 1, 1), (0.25, 1, 1), (0.3, 1, 0.1), (0.45, 1, 1), (d, 1, 1));
        a.Rotate("arm_r", (0, 0), (0.3, 40), (d - 0.3, 40), (d, 0));
        return a;
    }

    private static AnimBuilder EyeShadow()
    {
        var a = new AnimBuilder();
        a.Rotate("head", (0, 0), (0.3, 5), (1.1, 5), (1.4, 0));
        // Eyes stay shut while the colour goes on.
        a.Scale("eyes", null, (0, 1, 1), (0.2, 1, 0.1), (1.0, 1, 0.1), (1.15, 1, 1.1), (1.4, 1, 1));
        a.Rotate("arm_r", (0, 0), (0.3, 45), (1.1, 45), (1.4, 0));
        return a;
    }

    /// <summary>
    /// Only the closing keys follow d; the arm's last swing is fixed at 1.5, so d must be greater
    /// than that.
    /// </summary>
    private static AnimBuilder Wave(double d)
    {
        var a = new AnimBuilder();
        a.Rotate("arm_r", (0, 0), (0.3, 130), (0.6, 105), (0.9, 130), (1.2, 105), (1.5, 125), (d, 0));
        a.Rotate("head", (0, 0), (0.4, 6), (1.4, 6), (d, 0));
        a.Translate("root", (0, 0, 0), (0.3, 0, 16), (0.6, 0, 0), (d, 0, 0));
        Blink(a, 1.0, d);
        return a;
    }

    /// <summary>
    /// Fakes a turn by squeezing the whole figure sideways: at 0.6 the width is -1, a mirror image
    /// standing in for the far side of the turn, and at 1.2 it is back to 1. The lift peaks at the
    /// mirrored moment.
    /// </summary>
    private static AnimBuilder Twirl()
    {
        var a = new AnimBuilder();
        a.Scale("root", (0, 1, 1), (0.3, 0.05, 1), (0.6, -1, 1), (0.9, 0.05, 1), (1.2, 1, 1), (1.5, 1, 1));
        a.Translate("root", (0, 0, 0), (0.6, 0, 40), (1.2, 0, 0), (1.5, 0, 0));
        a.Rotate("arm_l", (0, 0), (0.3, -50), (1.2, -50), (1.5, 0));
        a.Rotate("arm_r", (0, 0), (0.3, 50), (1.2, 50), (1.5, 0));
        a.Rotate("hair_back", (0, 0), (0.6, 8), (1.2, -4), (1.5, 0));
        return a;
    }

    /// <summary>
    /// The torso leans against the hip, so the upper body tilts by only 3 - 2 = 1 degree at 0.75.
    /// Idle gets no head sway and leaves hip and torso unkeyed, which keeps these tracks free.
    /// </summary>
    private static AnimBuilder Sway()
    {
        var a = Idle(3.0, 0);
        a.Rotate("hip", (0, 0), (0.75, 3), (1.5, 0), (2.25, -3), (3.0, 0));
        a.Rotate("torso", (0, 0), (0.75, -2), (1.5, 0), (2.25, 2), (3.0, 0));
        return a;
    }

    /// <summary>
    /// Builds the keys hop by hop, then adds 0.2 s to settle. Three hops of 0.5 s peak at 0.25,
    /// 0.75 and 1.25, land last at 1.5 and end at 1.7. count must be at least 1, otherwise the arm
    /// keys run backwards in time.
    /// </summary>
    private static AnimBuilder Hops(int count, double each, double height)
    {
        var a = new AnimBuilder();
        var up = new List<(double, double, double)>();
        var squash = new List<(double, double, double)>();
        for (int i = 0; i < count; i++)
        {
            double t = i * each;
            // Each hop adds only its take-off and peak; its landing is the next hop's take-off, or
            // the key added after the loop, so no time is keyed twice.
            up.Add((t, 0, 0)); up.Add((t + each / 2, 0, height));
            // The first take-off is unsquashed so that the animation starts in the setup pose;
            // later ones carry the squash of the landing before.
            squash.Add(i == 0 ? (0, 1, 1) : (t, 1.04, 0.95)); squash.Add((t + each / 2, 0.98, 1.03));
        }
        double end = count * each;
        up.Add((end, 0, 0)); up.Add((end + 0.2, 0, 0));
        squash.Add((end, 1.04, 0.95)); squash.Add((end + 0.2, 1, 1));
        a.Translate("root", up.ToArray());
        a.Scale("root", squash.ToArray());
        a.Rotate("arm_l", (0, 0), (each / 2, -40), (end, -40), (end + 0.2, 0));
        a.Rotate("arm_r", (0, 0), (each / 2, 40), (end, 40), (end + 0.2, 0));
        return a;
    }

    /// <summary>
    /// Four small bounces of 0.75 s fill Idle's 3 seconds exactly, on the root, which Idle leaves
    /// unkeyed.
    /// </summary>
    private static AnimBuilder Bounce()
    {
        var a = Idle(3.0, 2);
        a.Translate("root", (0, 0, 0), (0.375, 0, 14), (0.75, 0, 0), (1.125, 0, 14), (1.5, 0, 0), (1.875, 0, 14), (2.25, 0, 0), (2.625, 0, 14), (3.0, 0, 0));
        return a;
    }

    /// <summary>
    /// With loop set, returns a 3-second sway built on Idle; otherwise a 1.8-second one-off. Both
    /// turn the arms inwards, the reverse of the waving signs, and enlarge the blush.
    /// </summary>
    private static AnimBuilder Shy(bool loop)
    {
        if (loop)
        {
            var l = Idle(3.0, 8);
            l.Rotate("arm_l", (0, 0), (1.5, 16), (3.0, 0));
            l.Rotate("arm_r", (0, 0), (1.5, -16), (3.0, 0));
            l.Scale("blush", (0, 1, 1), (1.5, 1.25, 1.25), (3.0, 1, 1));
            return l;
        }
        var a = new AnimBuilder();
        a.Rotate("head", (0, 0), (0.4, 10), (1.4, 8), (1.8, 0));
        a.Translate("head", (0, 0, 0), (0.4, 0, -10), (1.4, 0, -10), (1.8, 0, 0));
        a.Rotate("arm_l", (0, 0), (0.4, 18), (1.4, 18), (1.8, 0));
        a.Rotate("arm_r", (0, 0), (0.4, -18), (1.4, -18), (1.8, 0));
        a.Scale("blush", (0, 1, 1), (0.5, 1.3, 1.3), (1.4, 1.25, 1.25), (1.8, 1, 1));
        Blink(a, 0.9, 1.8);
        return a;
    }

    private static AnimBuilder Stretch()
    {
        var a = new AnimBuilder();
        // Arms up and out in a V: straight overhead the hands would pass behind the face, which is drawn over them.
        a.Rotate("arm_l", (0, 0), (0.5, -125), (1.4, -125), (1.9, 0));
        a.Rotate("arm_r", (0, 0), (0.5, 125), (1.4, 125), (1.9, 0));
        a.Scale("chest", (0, 1, 1), (0.6, 0.97, 1.06), (1.4, 0.97, 1.06), (1.9, 1, 1));
        a.Translate("root", (0, 0, 0), (0.6, 0, 18), (1.4, 0, 18), (1.9, 0, 0));
        // The eyes stay shut for as long as the arms are held up, 0.5 to 1.4, so this track is
        // keyed directly instead of through Blink.
        a.Scale("eyes", null, (0, 1, 1), (0.5, 1, 0.1), (1.4, 1, 0.1), (1.55, 1, 1), (1.9, 1, 1));
        a.Scale("mouth", (0, 1, 1), (0.6, 1.2, 1.5), (1.4, 1.2, 1.5), (1.9, 1, 1));
        return a;
    }

    /// <summary>
    /// Two dips of 14 units at 0.2 and 0.6, each with a slight tilt; the blink waits until the head
    /// has come to rest at 0.8.
    /// </summary>
    private static AnimBuilder Nod()
    {
        var a = new AnimBuilder();
        a.Translate("head", (0, 0, 0), (0.2, 0, -14), (0.4, 0, 0), (0.6, 0, -14), (0.8, 0, 0), (1.2, 0, 0));
        a.Rotate("head", (0, 0), (0.2, -3), (0.4, 0), (0.6, -3), (0.8, 0), (1.2, 0));
        Blink(a, 0.9, 1.2);
        return a;
    }
}
