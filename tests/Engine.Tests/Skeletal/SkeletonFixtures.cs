/*
 * Supplies the arm skeleton and the helpers that the skeletal tests use to read, start and advance
 * it. Read parses a document, Play pairs a new skeleton with an animation state on track 0, and
 * Step moves both forward by one frame. Expected values in the tests rest on the bone lengths 10
 * and 8, the key times and the single 0.4 second mix, so changing the document changes those
 * results.
 */
using System.Text;
using Engine.Skeletal;

namespace Engine.Tests.Skeletal;

/// <summary>Small skeletons written out in the JSON format, read at scale 1 (document units are skeleton units).</summary>
internal static class SkeletonFixtures
{
    /// <summary>An arm: shoulder at the origin, forearm 10 along it, hand 8 along the forearm; two slots, events, mixes.</summary>
    public const string Arm = """
    {
      "defaultMix": 0,
      "mixes": [ { "from": "up", "to": "down", "duration": 0.4 } ],
      "bones": [
        { "name": "shoulder" },
        { "name": "forearm", "parent": "shoulder", "x": 10 },
        { "name": "hand", "parent": "forearm", "x": 8 }
      ],
      "slots": [
        { "name": "upper", "bone": "shoulder", "attachment": "upper" },
        { "name": "grip", "bone": "hand", "attachment": "open", "color": "ff000080" }
      ],
      "attachments": {
        "upper": { "upper": { "width": 10, "height": 4, "x": 5 } },
        "grip": { "open": { "width": 2, "height": 2 }, "fist": { "width": 1, "height": 1 } }
      },
      "events": { "hit": { "int": 3 }, "swish": { "string": "air" } },
      "animations": {
        "linear": { "bones": { "shoulder": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
        "stepped": { "bones": { "shoulder": { "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 1, "x": 5, "y": 0 } ] } } },
        "bezier": { "bones": { "forearm": { "rotate": [ { "time": 0, "angle": 0, "curve": [0.3333333, 0, 0.6666667, 1] }, { "time": 1, "angle": 90 } ] } } },
        "grab": {
          "slots": { "grip": { "attachment": [ { "time": 0, "name": "open" }, { "time": 0.5, "name": "fist" } ] } },
          "drawOrder": [ { "time": 0.5, "order": ["grip", "upper"] } ],
          "duration": 1
        },
        "attack": {
          "events": [ { "time": 0.2, "name": "hit" }, { "time": 0.4, "name": "swish", "int": 7 } ],
          "duration": 1
        },
        "idle": { "events": [ { "time": 0, "name": "swish" } ], "duration": 1 },
        "up": { "bones": { "shoulder": { "rotate": [ { "time": 0, "angle": 90 } ] } }, "duration": 1 },
        "down": { "bones": { "shoulder": { "rotate": [ { "time": 0, "angle": 0 } ] } }, "duration": 1 }
      }
    }
    """;

    /// <summary>
    /// Passes no atlas, so attachments are read without texture regions; tests that need regions
    /// call the reader themselves.
    /// </summary>
    public static SkeletonData Read(string json = Arm) => SkeletonJson.Read(Encoding.UTF8.GetBytes(json), "arm", null);

    /// <summary>
    /// Nothing has been advanced or applied on return. The skeleton is still in its setup pose, and
    /// a test can subscribe to events before the first Step without missing one at time 0.
    /// </summary>
    public static (Skeleton, AnimationState) Play(string animation, bool loop = false, string json = Arm)
    {
        var data = Read(json);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, loop);
        return (skeleton, state);
    }

    /// <summary>Advances, poses and updates world transforms, as a component does each frame.</summary>
    public static void Step(Skeleton s, AnimationState a, float dt)
    {
        // The order matters: Apply poses the bones for the time that Update has reached, and world
        // positions are derived from that pose, so any other order would show values one step old.
        a.Update(dt);
        a.Apply(s);
        s.UpdateWorldTransform();
    }
}
