/*
 * Holds a complete skeleton document as one JSON constant: a bone tree, the coloured slots hung on
 * it, a default skin and a looping one-second wave. The sections are joined by name only. A slot
 * names its bone and attachment, the skin looks that attachment up under the slot's name, and the
 * animation addresses bones and slots by the same names, so a rename must be carried through all
 * of them.
 */
namespace Glimmerday.Samples;

/// <summary>A small waving figure in the engine's skeleton format, drawn with the sample's own shapes.</summary>
public static class SampleFigure
{
    /// <summary>
    /// Each bone follows its parent, so the star swings with armR as well as turning by itself. The
    /// wave's first and last keys match, which lets it repeat without a jump; the star instead ends
    /// at -72 degrees, a fifth of a turn, where a regular five-pointed star looks the same as at 0.
    /// The body rises twice per wave, at 0.25 and 0.75, while the arms swing out once, at 0.5. Hair
    /// and head share one path at different sizes, as do the eyes and cheeks, so a changed picture
    /// affects both users. The cheeks' alpha of 99 hex is 153/255, or 60 percent.
    /// </summary>
    public const string Json = """
    {
      "skeleton": { "name": "sampleFigure", "width": 360, "height": 440 },
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": -110 },
        { "name": "head", "parent": "body", "y": 175 },
        { "name": "armL", "parent": "body", "x": -70, "y": 55, "rotation": -12 },
        { "name": "armR", "parent": "body", "x": 70, "y": 55, "rotation": -60 },
        { "name": "star", "parent": "armR", "y": 140 }
      ],
      "slots": [
        { "name": "hair", "bone": "head", "attachment": "hair", "color": "#8C6FC9FF" },
        { "name": "armL", "bone": "armL", "attachment": "armDown", "color": "#FFD2BFFF" },
        { "name": "body", "bone": "body", "attachment": "body", "color": "#B9A4F5FF" },
        { "name": "armR", "bone": "armR", "attachment": "armUp", "color": "#FFD2BFFF" },
        { "name": "head", "bone": "head", "attachment": "head", "color": "#FFE3D3FF" },
        { "name": "eyeL", "bone": "head", "attachment": "eyeL", "color": "#4A4360FF" },
        { "name": "eyeR", "bone": "head", "attachment": "eyeR", "color": "#4A4360FF" },
        { "name": "cheekL", "bone": "head", "attachment": "cheekL", "color": "#FF9FBF99" },
        { "name": "cheekR", "bone": "head", "attachment": "cheekR", "color": "#FF9FBF99" },
        { "name": "star", "bone": "star", "attachment": "star", "color": "#FFE27AFF" }
      ],
      "skins": {
        "default": {
          "hair":   { "hair": { "path": "head", "y": 18, "width": 176, "height": 168 } },
          "armL":   { "armDown": { "path": "arm", "y": -52, "width": 40, "height": 120 } },
          "armR":   { "armUp": { "path": "arm", "y": 62, "width": 40, "height": 130 } },
          "body":   { "body": { "width": 150, "height": 190 } },
          "head":   { "head": { "width": 150, "height": 146 } },
          "eyeL":   { "eyeL": { "path": "eye", "x": -28, "y": 2, "width": 18, "height": 22 } },
          "eyeR":   { "eyeR": { "path": "eye", "x": 28, "y": 2, "width": 18, "height": 22 } },
          "cheekL": { "cheekL": { "path": "eye", "x": -46, "y": -24, "width": 30, "height": 18 } },
          "cheekR": { "cheekR": { "path": "eye", "x": 46, "y": -24, "width": 30, "height": 18 } },
          "star":   { "star": { "width": 90, "height": 90 } }
        }
      },
      "animations": {
        "wave": {
          "bones": {
            "armR": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": 35, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 0 } ] },
            "armL": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": -10, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 0 } ] },
            "head": { "rotate": [ { "time": 0, "value": -6, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": 6, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": -6 } ] },
            "body": { "translate": [ { "time": 0, "y": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.25, "y": 10, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "y": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.75, "y": 10, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "y": 0 } ] },
            "star": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": -72 } ] }
          },
          "slots": {
            "star": { "color": [ { "time": 0, "color": "#FFE27AFF" }, { "time": 0.5, "color": "#FFB3D1FF" }, { "time": 1, "color": "#FFE27AFF" } ] }
          }
        }
      }
    }
    """;
}
