/*
 * Names the axis along which Image trims a Filled picture.
 */
namespace Glimmerday.Engine.UI;

public enum FillMethod { Horizontal, Vertical }
