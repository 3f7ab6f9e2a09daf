using ZelkUtils.Visual;

namespace ZelkUtils.Events;

/// <summary>Pointer events whose target is the object's sprite sequence.</summary>
public class SequenceMouseEvent : GenericMouseEvent<ObjectSequence>;

/// <summary>Pointer events whose target is the object's number display.</summary>
public class NumberDisplayMouseEvent : GenericMouseEvent<ObjectSequenceNumberDisplay>;
