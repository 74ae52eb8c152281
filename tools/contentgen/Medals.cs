// The medal times of each level, in whole seconds. Each comes from the autopilot's time on the level
// (the headless replay tests print it): gold is 1.3 times it, silver 1.6 and bronze 2.0, rounded up. The
// keyboard driver, which presses only the keys a person has, must earn gold on every level: a person
// driving carefully can beat every medal. Re-derive them when a level's road changes.
static class Medals
{
    public static readonly Dictionary<int, (int Gold, int Silver, int Bronze)> ByLevel = new()
    {
        [1] = (33, 41, 51),
        [2] = (45, 56, 69),
        [3] = (49, 61, 76),
        [4] = (61, 74, 93),
        [5] = (75, 92, 114),
        [6] = (85, 105, 131),
        [7] = (83, 102, 127),
        [8] = (109, 135, 168),
        [9] = (105, 129, 161),
        [10] = (128, 158, 197),
        [11] = (122, 150, 187),
        [12] = (129, 159, 199),
    };
}
