# The fashion show (talk 128) and the situation dressing (talk 129): entries in the order the states play
# them; every asking line lists its choices in the order the states read the answer's index.
def _ask(text, choices, reading=None):
    return L(text, statement="if:" + ",".join(f"{c},_end" for c in choices), reading=reading)


_JUDGE = ["いいね", "もういちど", "ほかのところ", "べつのふく", "おわり"]  # Good, OneceMore, Almost, Another, Exit

_SHOW = [
    lines("きがえてくるね。ちょっとまってて"),                                                   # 0 wait
    [_ask("{0}", ["いいね", "もうすこし", "べつのがみたい", "おわりにする"], reading="どうかな")],  # 1 how
    lines("どこをかえたらいいかな？"),                                                           # 2 almost: start
    [_ask("{0}、どうする？", ["かえて", "はずして", "もどる"], reading="ここ、どうする？")],      # 3 modify or remove
    lines("わかった、かえてみるね"),                                                             # 4 change
    lines("はずしてみるね"),                                                                     # 5 remove
    [_ask("そこにはなにもつけてないよ。つけてみる？", ["つけて", "もどる"])],                    # 6 add
    lines("じゃあ、つけてみるね"),                                                               # 7 add: yes
    lines("じゃあ、ほかのところをえらんでね"),                                                   # 8 back
    lines("ほかのところだと、このへんかな"),                                                     # 9 next page
    [_ask("こんどはどうかな？", _JUDGE)],                                                        # 10 again
    lines("べつのふくにしてくるね"),                                                             # 11 another
    lines("おなじところを、もういちどかえてみるね"),                                             # 12 once more
    [_ask("やった、ほめられちゃった！ このコーデ、とっておく？", ["とっておく", "とっておかない"])],  # 13 good
    [_ask("そっか。つぎのふく、みる？", ["みる", "おわりにする"])],                              # 14 no save
    lines("このコーデに、なまえをつけてね"),                                                     # 15 name
    [_ask("「{0}」でいい？", ["いいよ", "なおす"], reading="このなまえでいい？")],               # 16 confirm
    [_ask("とっておいたよ！ クローゼットでみる？", ["クローゼットへ", "つぎのふく", "おわりにする"])],  # 17 kept
    lines("じゃあ、つぎのふくにきがえてくるね"),                                                 # 18 restart after keeping
    lines("ファッションショーはおしまい。みてくれてありがとう"),                                 # 19 exit
    [_ask("とっておくばしょがいっぱいみたい。クローゼットでいれかえる？", ["いれかえる", "やめておく"])],  # 20 full
    [_ask("そっか。つぎのふく、みる？", ["みる", "おわりにする"])],                              # 21 full, not kept
    lines("じゃあ、つぎのふくにきがえてくるね"),                                                 # 22 restart
    [L("{0}", silent=True), L("{1}", silent=True),
     _ask("このコーデ、とっておく？", ["とっておく", "とっておかない"])],                         # 23 level up
    lines("じゃあ、きょうはここまで。またみてね"),                                               # 24 exit without keeping
]

_SITUATIONS = [("デート", "デートのふくだね。きがえてくるから、まってて", "このふくで、デートにいこうね！"),
               ("おうち", "のんびりできるふくだね。ちょっとまっててね", "きょうはこれで、のんびりしよう"),
               ("おでかけ", "きちんとしたふくだね。まかせて", "これなら、どこにでもいけるね")]
_HOW = ["デートに、どうかな？", "のんびりするのに、どうかな？", "きちんとしたばしょに、どうかな？"]

_DRESSING = (
    [lines(w) for _, w, _ in _SITUATIONS]                                                        # 0-2 wait
    + [[L("{0}", silent=True)]]                                                                  # 3 the comment
    + [[_ask(h, ["いいね", "もうすこし", "べつのがみたい", "やめる"])] for h in _HOW]            # 4-6 how
    + [
        lines("どこをかえたらいいかな？"),                                                       # 7 almost: start
        [_ask("{0}、どうする？", ["かえて", "はずして", "もどる"], reading="ここ、どうする？")],  # 8 modify or remove
        lines("わかった、かえてみるね"),                                                         # 9 change
        lines("はずしてみるね"),                                                                 # 10 remove
        [_ask("そこにはなにもつけてないよ。つけてみる？", ["つけて", "もどる"])],                # 11 add
        lines("じゃあ、つけてみるね"),                                                           # 12 add: yes
        lines("じゃあ、ほかのところをえらんでね"),                                               # 13 back
        lines("ほかのところだと、このへんかな"),                                                 # 14 next page
        [_ask("こんどはどうかな？", _JUDGE)],                                                    # 15 again
        lines("べつのふくにしてくるね"),                                                         # 16 another
        lines("おなじところを、もういちどかえてみるね"),                                         # 17 once more
    ]
    + [lines(e) for _, _, e in _SITUATIONS]                                                      # 18-20 end
    + [[L("{0}", silent=True), L("{1}", silent=True), L("このふくにきめたよ")]]                 # 21 level up
    + [lines("やっぱり、いつものふくにもどるね")]                                                # 22 give up
)

HOME = {
    "FashionShow": ("Order", _SHOW),
    "SituationOkigae": ("Order", _DRESSING),
}
