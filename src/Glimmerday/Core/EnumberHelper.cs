using System.ComponentModel;
using System.Reflection;

namespace Glimmerday.Core;

public static class EnumberHelper
{
    /// <summary>The enumeration's values in declaration order, with their description attributes when they have one.</summary>
    public static List<EnumberEntity> EnumToList<T>() where T : struct, Enum
    {
        var list = new List<EnumberEntity>();
        // Fields come back in declaration order; Enum.GetValues would sort them by value.
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            list.Add(new EnumberEntity
            {
                EnumName = field.Name,
                EnumValue = Convert.ToInt32(field.GetValue(null), System.Globalization.CultureInfo.InvariantCulture),
                Desction = field.GetCustomAttribute<DescriptionAttribute>()?.Description,
            });
        }
        return list;
    }
}
