// The twelve level plans, easiest first: wide roads and gentle turns, then hills, bridges, hairpins,
// ramps and moving hazards, with a countdown from level 5 on. Where a stretch rests on the ground
// (OnGround), the ground is shaped to carry it: level 3 climbs over a hill, level 4 crosses a stream
// between its banks, level 7 dips through a hollow.
static class Levels
{
    /// <summary>
    /// Each call builds new plans. The number passed first also sets the random seed, picks the
    /// medals and sets the light spacing, so renumbering a level changes its scenery. Behind
    /// measures back from the road laid so far and must directly follow its stretch: on level 7 the
    /// 90 m straight ends about 265 m along, so Behind 75 lands at 190, 15 m into it. The rises
    /// within each plan add up to zero, as on level 12 with 13 m up and 13 m down, which brings the
    /// goal back to ground level, where the depot stands.
    /// </summary>
    public static List<LevelPlan> All() =>
    [
        new LevelPlan(1, "First Delivery", 10f) { Village = true }
            .Straight(80).Curve(60, -45).Straight(70).Curve(60, 45).Straight(60).Straight(40, width: 12),

        new LevelPlan(2, "Orchard Lanes", 10f) { Village = true }
            .Straight(50).Curve(50, 60).Straight(40).Curve(50, -60).Straight(30).Curve(55, -40).Straight(40).Curve(55, 40)
            .Straight(50).Straight(30, width: 12),

        new LevelPlan(3, "Low Hills", 9f) { Ground = "#79ad52" }
            .Straight(40).OnGround(p => p.Ramp(60, 3).Straight(30).Curve(40, -90).Ramp(60, -3)).Straight(40).Curve(45, 90).Straight(60)
            .Straight(40, width: 12),

        new LevelPlan(4, "River Crossing", 8f) { Ground = "#7aa650", Plateau = 8f, Flank = 30f }
            .Straight(40).Curve(40, 90).Straight(30).OnGround(p => p.Ramp(50, 3.5f).Bridge(40).Ramp(50, -3.5f)).Straight(20).Curve(35, -90)
            .Straight(60).Curve(40, -45).Curve(40, 45).Straight(40).Straight(30, width: 10),

        new LevelPlan(5, "Narrow Span", 7f) { Ground = "#8fa84e", Countdown = 150 }
            .Straight(40).Curve(30, -90).Ramp(60, 4).Curve(35, 90).Straight(20, width: 6.5f).Bridge(36).Straight(20, width: 7)
            .Ramp(60, -4).Curve(30, 90).Straight(50).Curve(30, -90).Straight(60).Straight(40, width: 10),

        new LevelPlan(6, "Switchback Hill", 7f) { Ground = "#a39b4f", PineForest = true, Countdown = 160 }
            .Straight(40).Curve(40, -60).Straight(30).Curve(40, 60).Ramp(60, 4).Straight(20).Curve(20, 180, rise: 3)
            .Straight(30).Ramp(60, 3).Curve(30, -90).Ramp(80, -5).Curve(25, -90, rise: -2).Ramp(60, -3).Straight(40)
            .Straight(30, width: 10),

        new LevelPlan(7, "Sliding Gates", 7f) { Ground = "#b9a86a", RoadColour = "#4a4440", Countdown = 170, Plateau = 6f, Flank = 25f }
            .Straight(40).Curve(35, 90).Straight(20, width: 12).Straight(90)
            .Behind(Hazard.SlidingBlock, 75, 1).Behind(Hazard.SlidingBlock, 50, -1).Behind(Hazard.Spinner, 25, 1)
            .Straight(20, width: 7).Curve(30, -90).Ramp(60, 3.5f).Bridge(40).Ramp(60, -3.5f).Curve(30, -90)
            .Straight(20, width: 12).Straight(70).Behind(Hazard.SlidingBlock, 55, -1).Behind(Hazard.SlidingBlock, 30, 1)
            .Straight(20, width: 7).Curve(35, 90).OnGround(p => p.Straight(30, rise: -1.5f).Straight(30, rise: 1.5f)).Straight(30, width: 10),

        new LevelPlan(8, "Twin Hairpins", 6.5f) { Ground = "#8f9f62", PineForest = true, Countdown = 180 }
            .Straight(60).Curve(40, -30).Curve(40, 30).Ramp(60, 4).Curve(20, 180, rise: 3).Ramp(70, 3).Curve(20, -180, rise: 2)
            .Straight(20, width: 6).Bridge(40).Straight(20, width: 6.5f).Ramp(80, -5).Curve(30, 90, rise: -2).Ramp(70, -5)
            .Straight(100).Straight(30, width: 10),

        new LevelPlan(9, "Spring Yard", 6f) { Ground = "#c4b07c", RoadColour = "#4a4440", Countdown = 190 }
            .Straight(40).Curve(30, -90).Straight(20, width: 11).Straight(80)
            .Behind(Hazard.SpringPad, 60, 1).Behind(Hazard.SlidingBlock, 40, -1).Behind(Hazard.SpringPad, 20, 1)
            .Straight(20, width: 6).Curve(25, 90).Ramp(60, 4).Straight(15, width: 5.5f).Bridge(45).Straight(15, width: 6)
            .Ramp(60, -4).Curve(25, 90).Straight(60).Curve(25, -90).Straight(20, width: 11).Straight(70)
            .Behind(Hazard.SlidingBlock, 55, 1).Behind(Hazard.Spinner, 35, -1).Behind(Hazard.SlidingBlock, 15, 1)
            .Straight(20, width: 6).Curve(30, -45).Curve(30, 45).Straight(40).Straight(30, width: 10),

        new LevelPlan(10, "Serpentine", 6f) { Ground = "#86a070", PineForest = true, Countdown = 200 }
            .Straight(40).Ramp(60, 4).Curve(18, 180, rise: 2.5f).Ramp(60, 3.5f).Curve(18, -180, rise: 2.5f).Ramp(60, 3.5f)
            .Curve(18, 180, rise: 2).Straight(20).Curve(30, -90).Ramp(90, -6).Curve(30, -90).Ramp(90, -6).Curve(30, 90)
            .Ramp(80, -6).Straight(20).Straight(30, width: 10),

        new LevelPlan(11, "Mountain Pass", 6f) { Ground = "#9aae8a", PineForest = true, Countdown = 210 }
            .Straight(40).Curve(35, 90).Straight(20, width: 11).Straight(60)
            .Behind(Hazard.Spinner, 40, 1).Behind(Hazard.SlidingBlock, 20, -1)
            .Straight(20, width: 6).Curve(18, -180, rise: 2).Ramp(60, 4).Curve(18, 180, rise: 2).Straight(15, width: 5.5f)
            .Bridge(45).Straight(15, width: 6).Ramp(80, -5).Curve(30, -90).Ramp(60, -3).Straight(20, width: 11).Straight(70)
            .Behind(Hazard.SlidingBlock, 55, 1).Behind(Hazard.SpringPad, 35, -1).Behind(Hazard.SlidingBlock, 15, 1)
            .Straight(20, width: 6).Curve(25, 60).Curve(25, -60).Straight(70).Straight(30, width: 10),

        new LevelPlan(12, "Summit Haul", 6f) { Ground = "#e4ebee", PineForest = true, Countdown = 220 }
            .Straight(40).Ramp(60, 4).Curve(16, 180, rise: 2.5f).Ramp(60, 4).Curve(16, -180, rise: 2.5f)
            .Straight(15, width: 5.5f).Bridge(50).Straight(15, width: 6).Curve(25, -90).Ramp(70, -4.5f)
            .Straight(20, width: 11).Straight(60).Behind(Hazard.Spinner, 45, 1).Behind(Hazard.SlidingBlock, 25, -1).Behind(Hazard.SlidingBlock, 10, 1)
            .Straight(20, width: 6).Curve(20, -90).Ramp(75, -4.5f).Curve(20, 90).Ramp(60, -4).Straight(20, width: 11).Straight(60)
            .Behind(Hazard.SpringPad, 45, 1).Behind(Hazard.SlidingBlock, 25, -1).Behind(Hazard.SpringPad, 10, 1)
            .Straight(20, width: 6).Curve(30, 45).Straight(30).Straight(30, width: 10),
    ];
}
