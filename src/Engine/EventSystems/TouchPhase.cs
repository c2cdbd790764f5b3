/*
 * Began is 0, so a default Touch reads as Began.
 */
namespace Engine.EventSystems;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
