using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using static Velkas.Match.View.SceneParts;
using static Velkas.Match.View.TableSceneBuilder;

namespace Velkas.Match.View;

/// <summary>
/// The seat's three bid segments in front of its dice (the newest bid in the middle, the older ones to its sides),
/// each with the heads-up entry that shows the bid over it.
/// </summary>
internal static class BidSegmentsBuilder
{
    public const float LOCAL_SEGMENTS_INWARD = 1.5f;
    public const float LOCAL_OLDER_DEGREES = 23f;
    public const float OLDER_ENTRY_DEGREES = 25f;

    public static void Build(TableSceneObjects o, GameObject seat, int s)
    {
        o.segments[s] = new SegmentView[3];
        o.bids[s] = new BidEntryUI[3];
        // the local player's rolled dice rest over the usual segment ring: its segments lie nearer the centre, and
        // further apart so that the plates of its older bids stay clear of its newest
        float inward = s == 0 ? LOCAL_SEGMENTS_INWARD : 0f;
        float[] centres = s == 0 ? [0f, -LOCAL_OLDER_DEGREES, LOCAL_OLDER_DEGREES] : [0f, -15f, 15f];
        // a segment spans 13°: on a software GL six steps (its outer edge strays from the round by a thirtieth of
        // a pixel) instead of 24
        int steps = GraphicsQuality.Current.ReducedFill ? 6 : 24;
        for (int k = 0; k < 3; k++)
        {
            var seg = new GameObject("segment" + k, seat.Transform);
            var mr = Renderer(seg, Band(SEAT_DICE_RADIUS - 2.6f - inward, SEAT_DICE_RADIUS - 1.35f - inward, centres[k] - 6.5f, centres[k] + 6.5f, steps),
                new Material(TableColours.Slots[5]));
            seg.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            var view = seg.AddComponent<SegmentView>();
            view.surface = mr;
            view.setState(SegmentView.States.Disabled);
            o.segments[s][k] = view;
            // an older bid's entry sits towards the outer end of its segment, clear of the newest
            float at = s == 0 || k == 0 ? centres[k] : MathF.Sign(centres[k]) * OLDER_ENTRY_DEGREES;
            float a = at * MathF.PI / 180f, r = SEAT_DICE_RADIUS - 1.97f - inward;
            var anchor = new GameObject("bidAnchor" + k, seat.Transform);
            anchor.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, 0.05f, MathF.Cos(a) * r);
            o.bids[s][k] = BidEntry(o.hud, "bid" + s + "_" + k, anchor.Transform, o.mainCamera, k == 0 ? 22 : s == 0 ? 17 : 15);
        }
        // the newest bid is drawn over the older ones
        o.bids[s][0].Transform.SetAsLastSibling();
    }
}
