namespace Glimmerday.Samples;

/// <summary>A small waving figure in the engine's skeleton format, drawn with the sample's own shapes.</summary>
public static class SampleFigure
{
    public const string Json = """
    {
      "skeleton": { "name": "sampleFigure", "width": 300, "height": 360 },
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": -60 },
        { "name": "head", "parent": "body", "y": 150 },
        { "name": "armL", "parent": "body", "x": -95, "y": 60 },
        { "name": "armR", "parent": "body", "x": 95, "y": 60 },
        { "name": "handL", "parent": "armL", "x": -30, "y": 40 },
        { "name": "handR", "parent": "armR", "x": 30, "y": 60 },
        { "name": "star", "parent": "handR", "y": 60 }
      ],
      "slots": [
        { "name": "handL", "bone": "handL", "attachment": "hand", "color": "#FFC7B5FF" },
        { "name": "body", "bone": "body", "attachment": "body", "color": "#B9A4F5FF" },
        { "name": "head", "bone": "head", "attachment": "head", "color": "#FFE0CCFF" },
        { "name": "handR", "bone": "handR", "attachment": "hand", "color": "#FFC7B5FF" },
        { "name": "star", "bone": "star", "attachment": "star", "color": "#FFE27AFF" }
      ],
      "skins": {
        "default": {
          "body":  { "body": { "width": 180, "height": 210 } },
          "head":  { "head": { "width": 140, "height": 140 } },
          "handL": { "hand": { "width": 56, "height": 56 } },
          "handR": { "hand": { "width": 56, "height": 56 } },
          "star":  { "star": { "width": 80, "height": 80 } }
        }
      },
      "animations": {
        "wave": {
          "bones": {
            "armR": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": 35, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 0 } ] },
            "armL": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": -12, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 0 } ] },
            "head": { "rotate": [ { "time": 0, "value": -6, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "value": 6, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": -6 } ] },
            "body": { "translate": [ { "time": 0, "y": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.25, "y": 12, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.5, "y": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 0.75, "y": 12, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "y": 0 } ] },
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
