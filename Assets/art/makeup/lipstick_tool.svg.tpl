<svg xmlns="http://www.w3.org/2000/svg" width="120" height="220" viewBox="0 0 120 220" data-pivot="0.25 0.8636">
<!-- lipstick held in the hand, bullet tip up-left at (24, 16); pivot just behind the tip -->
<defs><linearGradient id="bul" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="{{light}}"/><stop offset="0.45" stop-color="{{main}}"/><stop offset="1" stop-color="{{deep}}"/></linearGradient><linearGradient id="gold" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#FFF0C2"/><stop offset="0.35" stop-color="#FFD36E"/><stop offset="0.8" stop-color="#D9A441"/><stop offset="1" stop-color="#B9862E"/></linearGradient><linearGradient id="case" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="{{caselight}}"/><stop offset="0.4" stop-color="{{case}}"/><stop offset="1" stop-color="{{casedeep}}"/></linearGradient></defs>
<g transform="translate(24 16) rotate(-25)">
<rect x="-19" y="80" width="38" height="92" rx="9" fill="url(#case)" stroke="{{caseline}}" stroke-width="2.5"/>
<rect x="-13" y="94" width="6" height="66" rx="3" fill="#FFFFFF" opacity="0.45"/>
<path d="M -9 152 C -4 148 4 148 9 152 C 4 160 -4 160 -9 152 Z" fill="{{main}}" stroke="{{caseline}}" stroke-width="1.5" opacity="0.9"/>
<rect x="-17" y="76" width="34" height="12" rx="3" fill="url(#gold)" stroke="#B07F2A" stroke-width="2"/>
<rect x="-14" y="48" width="28" height="30" rx="3" fill="url(#gold)" stroke="#B07F2A" stroke-width="2"/>
<rect x="-10" y="52" width="4" height="22" rx="2" fill="#FFFFFF" opacity="0.6"/>
<path d="M -11 50 L -11 12 C -11 5 -6 0 0 0 C 5 1 11 10 11 18 L 11 50 Z" fill="url(#bul)" stroke="{{deep}}" stroke-width="2" stroke-linejoin="round"/>
<path d="M -6 44 L -6 13 C -6 9 -4 6 -1 5" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="{{tubeshine}}"/>
<g fill="{{glitter}}" opacity="{{shimmer}}"><circle cx="3" cy="20" r="1.3"/><circle cx="-3" cy="30" r="1"/><circle cx="6" cy="36" r="1.2"/><circle cx="-2" cy="42" r="0.9"/><circle cx="5" cy="26" r="0.8"/></g>
</g>
</svg>
