namespace Glimmerday.Match;

/// <summary>The kind of a tile; <see cref="nulls"/> is an empty slot that holds a place in its row.</summary>
public enum objType
{
    Orange = 0,
    Strawberry = 1,
    Grape = 2,
    Watermelon = 3,
    Banana = 4,
    Apple = 5,
    Cherry = 6,
    Longan = 7,
    Peach = 8,
    Pear = 9,
    Durian = 10,
    Avocado = 11,
    Pomegranate = 12,
    Carambola = 13,
    Coconut = 14,
    nulls = 15,
}
