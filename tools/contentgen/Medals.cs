// The medal times of each level, in whole seconds. Each comes from the autopilot's time on the level
// (the headless replay tests print it): gold is 1.3 times it, silver 1.6 and bronze 2.0, rounded up. The
// keyboard driver, which presses only the keys a person has, must earn gold on every level: a person
// driving carefully can beat every medal. Re-derive them when a level's road changes.
static class Medals
{
    public static readonly Dictionary<int, (int Gold, int Silver, int Bronze)> ByLevel = new()
    {
        [1] = (34, 42, 53),
        [2] = (46, 57, 71),
        [3] = (51, 63, 78),
        [4] = (62, 76, 95),
        [5] = (76, 94, 117),
        [6] = (88, 108, 135),
        [7] = (85, 105, 131),
        [8] = (111, 137, 171),
        [9] = (107, 132, 164),
        [10] = (131, 161, 201),
        [11] = (125, 153, 192),
        [12] = (132, 163, 203),
    };
}
