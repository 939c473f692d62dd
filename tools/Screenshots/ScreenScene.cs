namespace CarCombat.Screenshots;

/// <summary>
/// One screen a player sees, reached from the booted game by the scripted pointer player. <see cref="Script"/> runs in
/// the loop's input phase; each step yields the frames to wait before the next; it names each picture with
/// <see cref="SceneContext.Shot"/> at the moment it is to be taken. <see cref="Shots"/> lists those names in order.
/// </summary>
public sealed record ScreenScene(string Name, string[] Shots, Func<SceneContext, IEnumerable<int>> Script);
