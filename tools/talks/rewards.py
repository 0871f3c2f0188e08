# The level-up talks and the prompt after a reward: Evolution entry 2 when the full gauge is tapped, entries 0
# and 1 after the new level has been reached (1 only on a level never reached before); UIEvent entry 1 invites
# the tap on a full gauge.
HOME = {
    "Evolution": ("Order", [
        lines("なんだか、まえより[仲]なか]よくなれたきがする", "これからも、よろしくね"),
        lines("はじめてのきもち……ちょっとどきどきしてる"),
        lines("ねえ、すこしだけめをつぶって？"),
    ]),
    "UIEvent": ("Order", [
        lines("ボタンをおしてね"),
        lines("ゲージがいっぱいになったよ。タップしてみて？"),
    ]),
}
