# The level-up talks and the prompt after a reward: Evolution entry 2 when the full gauge is tapped, entries 0
# and 1 after the new level has been reached (1 only on a level never reached before); UIEvent entry 1 invites
# the tap on a full gauge, entry 0 tells of the cool time a full reaction count begins.
HOME = {
    "Evolution": ("Order", [
        lines("なんだか、まえよりなかよくなれたきがする", "これからも、よろしくね"),
        lines("はじめてのきもち……ちょっとどきどきしてる"),
        lines("ねえ、すこしだけめをつぶって？"),
    ]),
    "UIEvent": ("Order", [
        lines("たくさんおはなししたね。すこしやすませて"),  # 0: the count turned into experience, the cool time begins
        lines("ゲージがいっぱいになったよ。タップしてみて？"),
    ]),
}
