/*
 * Supplies the figure that the skeletal tests share, along with helpers for pictures and tolerant
 * comparisons. Tests import its members with using static, call Load to parse the JSON into data
 * of their own, and compare floats and points through Near. Expected numbers in those tests are
 * worked out by hand from this JSON, so changing a length, key or colour here means recalculating
 * them there.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Engine.Tests.Skeletal;

/// <summary>A small figure: an arm with a hand on a root, a body picture, a second skin and a few animations.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// The wave keys are out of order on purpose of parsing: the loader has to sort them. The curve
    /// on the key at 2 has control points at x = 1/3 and 2/3, which makes x run evenly and y = x³.
    /// The hat slot names no attachment although the default skin has one, and the blue skin covers
    /// only the body.
    /// </summary>
    public const string Json = """
    {
      "skeleton": { "name": "doll", "width": 100, "height": 200 },
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 10, "rotation": 90, "length": 5 },
        { "name": "hand", "parent": "arm", "x": 5, "scaleX": 2 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "body" },
        { "name": "hand", "bone": "hand", "attachment": "hand", "color": "#FF000080" },
        { "name": "hat", "bone": "root", "attachment": null }
      ],
      "skins": {
        "default": {
          "body": { "body": { "y": 20, "width": 20, "height": 40 } },
          "hand": {
            "hand": { "path": "hand_a", "width": 10, "height": 6 },
            "hand_b": { "width": 8, "height": 8 }
          },
          "hat": { "hat": { "width": 30, "height": 10 } }
        },
        "blue": {
          "body": { "body": { "path": "body_blue", "width": 22, "height": 44 } }
        }
      },
      "animations": {
        "wave": {
          "bones": {
            "arm": {
              "rotate": [
                { "time": 2, "value": 60, "curve": [0.3333333, 0, 0.6666667, 0] },
                { "time": 0, "value": 0 },
                { "time": 1, "value": 90, "curve": "stepped" },
                { "time": 3, "value": 0 }
              ]
            }
          }
        },
        "walk": {
          "bones": {
            "root": {
              "translate": [ { "time": 0 }, { "time": 1, "x": 10, "y": -20 } ],
              "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 0.5 } ]
            }
          }
        },
        "fade": {
          "slots": {
            "hand": {
              "color": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#00000000" } ],
              "attachment": [ { "time": 0, "name": "hand" }, { "time": 0.5, "name": "hand_b" }, { "time": 0.8, "name": null } ]
            }
          }
        }
      }
    }
    """;

    /// <summary>
    /// Each call parses again, so a test may change the returned bones without touching another
    /// test's data.
    /// </summary>
    public static SkeletonData Load()
    {
        var data = SkeletonData.Load(Json, "doll");
        Assert.NotNull(data);
        return data;
    }

    /// <summary>
    /// The pivot is a fraction of the picture's size, so (0.5, 0.5) is its centre.
    /// </summary>
    public static Sprite Picture(int width, int height, Vector2 pivot, string name)
        => Sprite.Create(new Texture2D(width, height, name: name), pivot, name: name);

    /// <summary>
    /// Written as "within tolerance" rather than "not beyond it", so NaN fails.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis on its own.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
